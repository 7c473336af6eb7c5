/*
 * Gives the assembly one empty static type to be named by.
 */
namespace Zorbex.Game;

internal static class AssemblyMarker { }
