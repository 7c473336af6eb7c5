/*
 * Checks what the player sees and hears around the chest: the model pair on show, the lights, the
 * covered home and the opening's timing. Each test opens chests through the fixture and reads the
 * screen's objects directly. The motion test steps one frame at a time, noting when each sound is
 * first heard and how far the lid has turned, then compares these times in seconds.
 */
using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Cards;

/// <summary>The chest screen's 3D side: the model of the opened kind, the lights and the home it covers, the opening's motion and sounds.</summary>
public sealed class ChestStageTests : IDisposable
{
    /// <summary>
    /// Must equal the step the fixture gives its record, since frame counts are turned into seconds
    /// with it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly ChestScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ChestOpenPanelControl S => _f.Screen;

    /// <summary>
    /// Has no cards at all, so a single claim after the gold ends the chest.
    /// </summary>
    private static Chest GoldOnly(ChestType type, int gold = 30) => new("Win Battle Gold Chest", type, gold, gold, null, null, null, null);

    /// <summary>
    /// Lists a pair only if both halves are active. A lone half would go unnoticed here, which is
    /// why AnyPartShown counts the halves separately.
    /// </summary>
    private int[] ShownPairs() => Enumerable.Range(0, S.chestUp.Length).Where(i => S.chestUp[i].ActiveSelf && S.chestBottom[i].ActiveSelf).ToArray();

    private int AnyPartShown() => S.chestUp.Concat(S.chestBottom).Count(o => o.ActiveSelf);

    // Kind opened second -> the model pair left on show (the first chest opened is always a bronze one).
    [Theory]
    [InlineData(ChestType.WIN_BRONZE, 0)]
    [InlineData(ChestType.WIN_SILVER, 1)]
    [InlineData(ChestType.WIN_GOLD, 2)]
    [InlineData(ChestType.PAID_LEVEL1, 3)]
    [InlineData(ChestType.PAID_LEVEL4, 3)]
    [InlineData(ChestType.TASKS_SERIES, 4)]
    [InlineData(ChestType.GIFT, -1)]
    public void EachOpeningShowsOnlyThePairOfItsKindAndAKindWithoutAModelShowsNone(ChestType type, int pair)
    {
        _f.Hold(ChestType.WIN_BRONZE);
        _f.Hold(type);
        // The bronze row goes away when it is opened, so index 0 refers to the second chest in the
        // later call.
        _f.Open(GoldOnly(ChestType.WIN_BRONZE), _f.T.earnedChests[0]);
        Assert.Equal([0], ShownPairs());
        _f.Screen.ClaimButtonClick();

        _f.Open(GoldOnly(type), _f.T.earnedChests[0]);
        Assert.Equal(pair < 0 ? [] : [pair], ShownPairs());
        // Two active halves in all mean that the bronze pair of the first opening was switched
        // off.
        Assert.Equal(pair < 0 ? 0 : 2, AnyPartShown());
    }

    [Fact]
    public void ShowingSwapsTheLightsAndHidesTheHomeUnderneathAndHidingPutsThemBack()
    {
        var hangarLight = new GameObject("HangarKey").AddComponent<Light>();
        var home = new GameObject("Home");
        // Both objects are handed to the screen before show, which switches them off and later
        // back on.
        S.hangarLight = hangarLight;
        S.canvasObj = home;

        S.show();
        Assert.Equal((true, false, false, true), (S.listLight!.Enabled, hangarLight.Enabled, home.ActiveSelf, S.modelStage!.ActiveSelf));
        Assert.True(S.listLight.IsActiveAndEnabled);

        S.cancelButtonClick();
        Assert.Equal((false, true, true, false), (S.listLight.Enabled, hangarLight.Enabled, home.ActiveSelf, S.modelStage.ActiveSelf));
    }

    [Fact]
    public void TheOpenDialogsButtonOpensTheFirstHeldChestAndWithNoneOpensNothing()
    {
        var dialog = S.openDialogObj!;
        S.show();
        dialog.SetActive(true);
        S.openButtonClick();
        Assert.False(dialog.ActiveSelf);
        // With no chest held the button still closes the dialog, but must neither log an opening
        // nor bring up a model.
        Assert.Equal(0, _f.Events("Chest_Open"));
        Assert.Empty(ShownPairs());

        // Held before the silver one, so this is the row the button has to take.
        _f.Hold(ChestType.TASKS_SERIES);
        _f.Hold(ChestType.WIN_SILVER);
        dialog.SetActive(true);
        S.openButtonClick();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(ChestType.TASKS_SERIES, S.chest!.chestType);
        Assert.Equal([ChestType.WIN_SILVER], _f.T.earnedChests.Select(c => c.type));
        Assert.Equal([4], ShownPairs());
        var state = S.anim!.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(ChestOpenPanelControl.OpenState, state.Name);
        // The button's opening also starts at 30% of the animation; no frame has been stepped yet,
        // so the time is still at that point.
        Assert.InRange(state.NormalizedTime, 0.3f, 0.31f);
    }

    [Fact]
    public void TheLidShakesThenLiftsWhileTheThreeSoundsPlayInTurnAndAClaimLaterPlaysNone()
    {
        var row = _f.Hold(ChestType.WIN_GOLD, 2);
        // The booster gives the chest a second step, so the claim further down moves on instead of
        // closing the screen.
        _f.Open(new Chest("Win Battle Gold Chest", ChestType.WIN_GOLD, 30, 30, null, [new EquipCard(EquipCardType.SEM, 3)], null, null), row, 0.3f);
        var lid = S.chestUp[2].Transform;
        // Maps each clip to the frame it was first heard in. A voice can last many frames, and
        // TryAdd keeps the earliest.
        var heard = new Dictionary<AudioClip, int>();
        var widestShake = 0f;
        // NaN means the whoosh has not been heard yet, so the lid's angle is taken only once, in
        // the frame where it starts.
        var lidAtWhoosh = float.NaN;
        // 120 frames are two seconds, more than the 70% of the opening, 1.4 s, that is left to
        // play.
        for (var frame = 1; frame <= 120; frame++)
        {
            _f.Frames(1);
            foreach (var v in Runtime.Current.GetSystem<AudioWorld>().Voices)
                if (v.OneShot && v.Source == S.audioSource) heard.TryAdd(v.Clip, frame);
            var lift = lidAngle(lid);
            if (!heard.ContainsKey(S.chestWhooshSound!)) widestShake = Math.Max(widestShake, Math.Abs(lift));
            else if (float.IsNaN(lidAtWhoosh)) lidAtWhoosh = lift;
        }

        // Played from 30% of the two-second opening: the rattle at once, the whoosh and the chime after it.
        Assert.Equal([S.chestVibrateSound!, S.chestWhooshSound!, S.chestOpenSound!], heard.OrderBy(h => h.Value).Select(h => h.Key));
        Assert.InRange(heard[S.chestVibrateSound!] * Frame, 0f, 0.1f);
        // The difference in frames times the frame length gives seconds; the ranges leave room for
        // sounds starting on whole frames.
        Assert.InRange((heard[S.chestWhooshSound!] - heard[S.chestVibrateSound!]) * Frame, 0.5f, 0.65f);
        Assert.InRange((heard[S.chestOpenSound!] - heard[S.chestWhooshSound!]) * Frame, 0.15f, 0.3f);
        // Before the whoosh the lid only rattles on its hinge; by the end it stands open.
        Assert.InRange(widestShake, 2f, 10f);
        // The whoosh must come while the lid is still nearly shut, so that the sound leads the
        // lift.
        Assert.InRange(lidAtWhoosh, -1f, 10f);
        Assert.InRange(lidAngle(lid), 90f, 120f);

        // The boosters' step comes with the lid already open, and no sound again.
        Assert.DoesNotContain(Runtime.Current.GetSystem<AudioWorld>().Voices, v => v.Source == S.audioSource);
        S.ClaimButtonClick();
        // Half a second is watched frame by frame, because a sound started by the claim could be
        // over by the end.
        for (var frame = 0; frame < 30; frame++)
        {
            _f.Frames(1);
            Assert.DoesNotContain(Runtime.Current.GetSystem<AudioWorld>().Voices, v => v.Source == S.audioSource);
        }
        Assert.InRange(lidAngle(lid), 90f, 120f);
    }

    // The lid's turn about its hinge, in degrees, open upward.
    private static float lidAngle(Transform lid)
    {
        // The lid's front edge points along -Z when closed, which gives atan2(0, 1) = 0 degrees.
        // Pointing straight up gives atan2(1, 0) = 90, and beyond that the angle keeps growing, so
        // a lid tipped back reads above 90.
        var front = Vector3.Transform(-Vector3.UnitZ, lid.LocalRotation);
        return MathF.Atan2(front.Y, -front.Z) * 180f / MathF.PI;
    }
}
