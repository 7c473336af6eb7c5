/*
 * Names three culling choices; AlwaysAnimate is 0, so it is the enum's default value.
 */
namespace Zorbex.Engine.Animation;

public enum AnimatorCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
