namespace Zorbex.Engine.UI;

/// <summary>Clips the children of its object to its rectangle.</summary>
public interface IClipper
{
    bool IsClipping { get; }
}
