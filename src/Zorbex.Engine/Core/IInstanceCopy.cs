namespace Zorbex.Engine.Core;

/// <summary>
/// State a component holds for itself alone (a draw list, a listener list): instantiate gives each
/// copy of the component its own, made by <see cref="CopyForInstance"/>, instead of sharing the original's.
/// </summary>
internal interface IInstanceCopy
{
    object CopyForInstance();
}
