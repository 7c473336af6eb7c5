using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Demos;

/// <summary>The arena seen from the robot's head: the scene taps the view button, then takes a few steps.</summary>
public static class FirstPersonDemo
{
    public static void tapViewThenStep(InputSystem input, int f)
    {
        switch (f)
        {
            case 19: input.MouseMove(viewButtonCentre()); break;
            case 20: input.MouseButton(0, true); break;
            case 22: input.MouseButton(0, false); break;
            case 40: input.KeyDown(KeyCode.W); break;
            case 70: input.KeyUp(KeyCode.W); break;
        }
    }

    private static Vector2 viewButtonCentre()
    {
        foreach (var rect in GameObject.FindObjectsOfType<RectTransform>())
            if (rect.GameObject.Name == "viewButton") return rect.ScreenCenter;
        return Vector2.Zero;
    }
}
