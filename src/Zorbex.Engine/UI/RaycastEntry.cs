using System.Numerics;

namespace Zorbex.Engine.UI;

/// <summary>A graphic as the last rebuild placed it, for hit tests in draw order.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, Matrix3x2 CanvasToLocal, Rect Rect, Rect? Clip, bool Interactable);
