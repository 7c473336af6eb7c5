namespace Zorbex.Engine.Core;

/// <summary>Which axes a rotation or translation is measured against.</summary>
public enum Space
{
    World,
    Self,
}
