/*
 * Declares one empty static class, with no state or behaviour.
 */
namespace Zorbex.Services;

internal static class AssemblyMarker { }
