using System.Numerics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

/// <summary>A headless host with one 1280x720 canvas at one pixel per unit, and pointer helpers in screen pixels.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Host = new HeadlessHost();
        Canvas = UiNode.Canvas("TestCanvas");
        Canvas.Get<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
    }

    public HeadlessHost Host { get; }

    public UiNode Canvas { get; }

    public InputSystem Input => Host.Runtime.GetSystem<InputSystem>();

    public UiSystem Ui => Host.Runtime.GetSystem<UiSystem>();

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Screen point of a canvas point (the canvas is centred on the screen, y up).</summary>
    public static Vector2 At(float x, float y) => new(640f + x, 360f + y);

    public void Click(Vector2 screen)
    {
        Input.MouseMove(screen);
        Input.MouseButton(0, true);
        Step();
        Input.MouseButton(0, false);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
