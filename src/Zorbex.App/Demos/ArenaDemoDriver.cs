/*
 * Steers the local player's robot from the arrow keys each frame by writing its rotation and
 * velocity directly, and skips the frame while the match, player, robot or body is missing.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

/// <summary>Walks the player's robot forward on its own and lets the arrow keys steer it.</summary>
public sealed class ArenaDemoDriver : Behaviour
{
    protected override void Update()
    {
        if (RobotMatch.current?.myPlayer?.pControl is not { } robot || robot._rigidbody is not { } body) return;
        var turn = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        // Down wins over Up; with neither held the robot still moves forward at 0.3 * 6 = 1.8
        // units a second.
        var walk = Input.GetKey(KeyCode.DownArrow) ? -1f : Input.GetKey(KeyCode.UpArrow) ? 1f : 0.3f;
        robot.Transform.Rotation *= Mathx.Euler(0f, turn * 60f * Time.DeltaTime, 0f);
        var v = robot.Transform.Forward * walk * 6f;
        // The body's own vertical speed is kept, so steering does not cancel a fall.
        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        robot.remoteAnimSpeed = walk;
    }
}
