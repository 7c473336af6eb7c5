namespace Zorbex.Engine.Raylib;

internal static class AssemblyMarker { }
