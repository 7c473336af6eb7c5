/*
 * Names the kinds of light, with Directional as the zero default.
 */
namespace Zorbex.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}
