using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

/// <summary>The dunes arena driven by a script: walk, turn, drag the head, fly up, fly forward, land.</summary>
public sealed class ArenaScriptedDemo : ArenaDemo
{
    public override string Name => "ArenaScripted";
    protected override ArenaStyle Style => ArenaScenes.Dunes;

    protected override ArenaDemoDriver.Script? Script => step;

    private static void step(InputSystem input, int f)
    {
        switch (f)
        {
            case 10: input.KeyDown(KeyCode.W); break;               // walk forward
            case 90: input.KeyDown(KeyCode.D); break;               // and turn right
            case 150: input.KeyUp(KeyCode.D); break;
            case 160: input.MouseMove(new Vector2(900f, 360f)); break;
            case 161: input.MouseButton(0, true); break;            // drag the head on the right half
            case 200: input.MouseButton(0, false); break;
            case 210: input.TapKey(KeyCode.Space); break;           // fly
            case 330: input.TapKey(KeyCode.Space); break;           // stop flying: fall and land
            case 420: input.KeyUp(KeyCode.W); break;
        }
        if (f is > 161 and < 200) input.MouseMove(new Vector2(900f + (f - 161) * 6f, 360f));
    }
}
