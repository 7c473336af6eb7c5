using System.Reflection;
using Zorbex.Engine;

namespace Zorbex.App.Demos;

/// <summary>Registers every <see cref="IDemoScene"/> in this assembly, and the scenes of every <see cref="IDemoSceneSet"/>, as scenes of their names.</summary>
public static class DemoScenes
{
    public static IReadOnlyList<string> RegisterAll()
    {
        var names = new List<string>();
        foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) continue;
            var demos = typeof(IDemoScene).IsAssignableFrom(type) ? [(IDemoScene)Activator.CreateInstance(type)!]
                : typeof(IDemoSceneSet).IsAssignableFrom(type) ? ((IDemoSceneSet)Activator.CreateInstance(type)!).Scenes
                : [];
            foreach (var demo in demos)
            {
                SceneManager.Register(demo.Name, demo.Build);
                names.Add(demo.Name);
            }
        }
        return names;
    }
}
