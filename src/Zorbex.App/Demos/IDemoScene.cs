namespace Zorbex.App.Demos;

/// <summary>A scene that shows an engine feature on its own, opened with <c>--scene Name</c>.</summary>
public interface IDemoScene
{
    string Name { get; }

    /// <summary>Makes the scene's objects in the current runtime.</summary>
    void Build();
}
