/*
 * Gives the assembly an empty static type that holds no state.
 */
namespace Zorbex.Protocol;

internal static class AssemblyMarker { }
