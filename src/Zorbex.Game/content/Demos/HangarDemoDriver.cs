using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;

namespace Zorbex.Game.Content.Demos;

/// <summary>The hangar demo's hand: a drag across the bay that sets the camera orbiting the robot.</summary>
public sealed class HangarDemoDriver : Behaviour
{
    private int _frame;

    protected override void Update()
    {
        var input = Runtime.Current.GetSystem<InputSystem>();
        _frame++;
        const float y = 400f;
        if (_frame == 20) input.MouseMove(new Vector2(500f, y));
        if (_frame == 21) input.MouseButton(0, true);
        if (_frame is > 21 and < 40) input.MouseMove(new Vector2(500f + (_frame - 21) * 14f, y));
        if (_frame == 40) input.MouseButton(0, false);
    }
}
