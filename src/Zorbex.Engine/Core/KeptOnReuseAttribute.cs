namespace Zorbex.Engine.Core;

/// <summary>
/// Marks a field of a component that holds the component's own room (tables, buffers, voices, pools): when a
/// kept copy is reused, the field keeps its own object (or value), which the component's reset (an engine part's
/// reset, a behaviour's Awake) empties, instead of taking the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
