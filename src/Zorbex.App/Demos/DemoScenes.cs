using System.Reflection;
using Zorbex.Engine;

namespace Zorbex.App.Demos;

/// <summary>Registers every <see cref="IDemoScene"/> in this assembly as a scene of its name.</summary>
public static class DemoScenes
{
    public static IReadOnlyList<string> RegisterAll()
    {
        var names = new List<string>();
        foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (type.IsAbstract || !typeof(IDemoScene).IsAssignableFrom(type)) continue;
            var demo = (IDemoScene)Activator.CreateInstance(type)!;
            SceneManager.Register(demo.Name, demo.Build);
            names.Add(demo.Name);
        }
        return names;
    }
}
