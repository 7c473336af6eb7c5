namespace Zorbex.Engine.Core;

/// <summary>
/// Marks a field of a component that holds the component's own room (tables, buffers, voices): when a kept copy is
/// reused, the field keeps its own object, which the component's reset (or its set-up) empties, instead of taking
/// the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
