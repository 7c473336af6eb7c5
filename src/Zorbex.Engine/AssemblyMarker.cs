/*
 * Empty static class, usable only as a type name, as in typeof.
 */
namespace Zorbex.Engine;

internal static class AssemblyMarker { }
