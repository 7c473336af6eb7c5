using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Content.Demos;

/// <summary>Feeds a scripted run of keys and mouse drags into the input, and logs where the player's robot is.</summary>
public sealed class ArenaDemoDriver : Behaviour
{
    /// <summary>One step of input for frame <c>frame</c>.</summary>
    public delegate void Script(InputSystem input, int frame);

    public Script? script;
    private int _frame;

    protected override void Update()
    {
        var robot = RobotMatch.current?.myPlayer?.pControl;
        if (script is not null && robot is not null)
        {
            script(Runtime.Current.GetSystem<InputSystem>(), _frame);
            if (_frame % 60 == 0)
            {
                var p = robot.Transform.Position;
                EngineLog.Info($"arena script frame {_frame}: robot at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}), head {robot.upAngle:0}, fly {robot.isFly}, in air {robot.isInAir}, fuel used {robot.usedFuel:0.0}");
            }
            _frame++;
        }
    }
}
