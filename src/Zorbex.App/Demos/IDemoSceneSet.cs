namespace Zorbex.App.Demos;

/// <summary>A family of demo scenes made from one pattern (one per ability, say).</summary>
public interface IDemoSceneSet
{
    IEnumerable<IDemoScene> Scenes { get; }
}
