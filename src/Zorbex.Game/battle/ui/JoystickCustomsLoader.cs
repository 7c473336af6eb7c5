using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>Applies the stored joystick settings when the battle's joystick starts.</summary>
public sealed class JoystickCustomsLoader : Behaviour
{
    public const string spacingXKey = "ultJoystickcustomSpacing_X";
    public const string spacingYKey = "ultJoystickcustomSpacing_Y";
    public const string sizeKey = "ultJoystickjoystickSize";
    public const string radiusKey = "ultJoystickradiusModifier";
    public const string dynamicKey = "ultJoystickIsDynamic";

    public Joystick? joystick;

    protected override void Start()
    {
        joystick ??= GetComponentInChildren<Joystick>();
        if (joystick is not null) apply(joystick);
    }

    /// <summary>The battle's joystick: stored spacing and size, a medium touch area, and always radius 4.</summary>
    public static void apply(Joystick j)
    {
        j.CustomSpacingX = Prefs.GetFloat(spacingXKey, j.CustomSpacingX);
        j.CustomSpacingY = Prefs.GetFloat(spacingYKey, j.CustomSpacingY);
        j.JoystickSize = Prefs.GetFloat(sizeKey, j.JoystickSize);
        j.TouchArea = JoystickTouchArea.Medium;
        j.IsDynamic = Prefs.GetInt(dynamicKey, 1) == 1;
        j.RadiusModifier = 4f;
        j.UpdatePositioning();
    }
}
