namespace Zorbex.Game.Core;

/// <summary>Reads a float parameter of an animator.</summary>
public interface IAnimatorValues
{
    float GetFloat(string name);
}
