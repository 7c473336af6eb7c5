namespace Zorbex.Engine.Core;

/// <summary>
/// Marks a field of an engine component that holds the component's own room (tables, buffers, voices): when a
/// kept copy is reused, the field keeps its own object, which the component's reset empties, instead of taking
/// the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute;
