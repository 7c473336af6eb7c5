/*
 * Checks robot abilities by driving a robot through an AbilityRig: when an ability is offered, how
 * long it cools down and runs, what it sends and what it changes on screen. The usual path is to
 * build a robot from a row of abilities, let the rig settle, write state fields on the robot, call
 * applyAbility and then run simulated time before reading the result. Settling comes first because
 * the cool-down lengths only take their playing values once frames have run. The sent list records
 * outgoing calls, so its count and order show who spoke and how often, while the mine flag decides
 * whether this client owns the robot.
 */
using System.Numerics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Services.Rooms;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.Battle.Robot;

public class AbilityTests
{
    /// <summary>Puts the robot where every ability's condition holds (in the air, high up, target locked and near).</summary>
    private static void favourable(AbilityRobot pc, AbilityRobot target, Ability a)
    {
        // A jump needs the robot on the ground, while smash and pyroblast need it in the air, so
        // JUMP is the one case that gets false here.
        pc.isInAir = a != Ability.JUMP;
        pc.groundDistance = 10f;
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        // 100 is far inside the limit of 15000 up to which pyroblast is offered.
        pc.targetSqrtDistance = 100f;
    }

    [Theory]
    [InlineData(Ability.DASH, 1f)]
    [InlineData(Ability.JUMP, 15f)]
    [InlineData(Ability.RUSH, 25f)]
    [InlineData(Ability.STEALTH, 40f)]
    [InlineData(Ability.SHIELD, 25f)]
    [InlineData(Ability.SMASH, 40f)]
    [InlineData(Ability.PYROBLAST, 25f)]
    [InlineData(Ability.DARKCLOUD, 25f)]
    [InlineData(Ability.CAGE, 30f)]
    [InlineData(Ability.RAID, 15f)]
    [InlineData(Ability.MELEE, 2f)]
    public void EachAbilityCoolsDownForItsTimeAndIsOfferedAgainAfterwards(Ability a, float coolDown)
    {
        using var rig = new AbilityRig();
        var target = rig.Robot(AbilityRig.Row(), mine: false, at: new Vector3(0f, 0f, 8f));
        var pc = rig.Robot(AbilityRig.Row(a));
        rig.settle();
        favourable(pc, target, a);
        // Gives the robot frames in which to take up the new conditions before availability is
        // read.
        rig.seconds(0.2f);
        var (_, max, available) = PlayerControl.abilityState(pc, a);
        Assert.Equal(coolDown, max);
        Assert.True(available);

        pc.applyAbility(a, true);
        // Restores the conditions that using the ability may have changed, so that a refusal below
        // can only come from the cool-down.
        favourable(pc, target, a);
        // No frame has run since the call, so the whole cool-down must still be left.
        Assert.Equal(coolDown, PlayerControl.abilityState(pc, a).delay, 3);
        rig.seconds(0.15f);
        Assert.False(PlayerControl.abilityState(pc, a).available);
        // Takes off the 0.15 s already spent, so that 90 % of the cool-down has passed in total.
        // For a smash that is 0.15 + 35.85 = 36 s of 40.
        rig.seconds(coolDown * 0.9f - 0.15f);
        // Without this, an unmet condition could make the ability unavailable and hide a cool-down
        // that ended too early.
        favourable(pc, target, a);
        Assert.False(PlayerControl.abilityState(pc, a).available);
        // The last tenth plus 0.4 s of slack for frame steps and the availability update. A smash
        // is read again at 40.4 s, a dash at 1.4 s.
        rig.seconds(coolDown * 0.1f + 0.4f);
        Assert.True(PlayerControl.abilityState(pc, a).available);
        Assert.Equal(0f, PlayerControl.abilityState(pc, a).delay, 3);
    }

    /// <summary>
    /// Code that reads a maximum before the first frame gets a different number, for example 20
    /// instead of 15 for the jump and 25 instead of 30 for the cage.
    /// </summary>
    [Fact]
    public void CoolDownsHoldTheirCreationValuesUntilTheFirstFrame()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.JUMP, Ability.RAID, Ability.CAGE, Ability.SHIELD, Ability.MELEE));
        Assert.Equal((20f, 40f, 25f, 30f, 3f), (pc.jumpMaxDelay, pc.raidMaxDelay, pc.cageMaxDelay, pc.shieldMaxDelay, pc.meleeMaxDelay));
        rig.settle();
        // The smash maximum is expected to be 40 although this robot's row does not list the
        // smash.
        Assert.Equal((15f, 15f, 30f, 25f, 2f, 40f), (pc.jumpMaxDelay, pc.raidMaxDelay, pc.cageMaxDelay, pc.shieldMaxDelay, pc.meleeMaxDelay, pc.smashMaxDelay));
    }

    /// <summary>
    /// Each row changes the state around one rule. Pyroblast needs air, a lock, a ground distance
    /// strictly above 4 and a target distance value of at most 15000, so 4 and 15001 fail while
    /// 4.01 and 15000 pass. Dark cloud and cage ask for the lock, on the ground or in the air, and
    /// smash and rush do without it.
    /// </summary>
    [Theory]
    [InlineData(Ability.JUMP, true, true, 10f, 100f, false)] // in the air: no jump
    [InlineData(Ability.JUMP, false, true, 0f, 100f, true)]
    [InlineData(Ability.SMASH, false, true, 0f, 100f, false)] // on the ground: no smash
    [InlineData(Ability.SMASH, true, false, 10f, 100f, true)]
    [InlineData(Ability.PYROBLAST, true, true, 4f, 100f, false)] // 4 m is not high enough
    [InlineData(Ability.PYROBLAST, true, true, 4.01f, 100f, true)]
    [InlineData(Ability.PYROBLAST, true, true, 10f, 15001f, false)]
    [InlineData(Ability.PYROBLAST, true, true, 10f, 15000f, true)]
    [InlineData(Ability.PYROBLAST, true, false, 10f, 100f, false)]
    [InlineData(Ability.PYROBLAST, false, true, 10f, 100f, false)]
    [InlineData(Ability.DARKCLOUD, false, false, 0f, 100f, false)]
    [InlineData(Ability.DARKCLOUD, false, true, 0f, 100f, true)]
    [InlineData(Ability.CAGE, false, false, 0f, 100f, false)]
    [InlineData(Ability.CAGE, true, true, 0f, 100f, true)]
    [InlineData(Ability.RUSH, true, false, 0f, 100f, true)]
    public void AvailabilityFollowsTheRobotsState(Ability a, bool inAir, bool locked, float groundDistance, float sqrDistance, bool expected)
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(a));
        rig.settle();
        // Written after settling, so that the settling frames cannot replace these values before
        // they are judged.
        pc.isInAir = inAir;
        pc.isTargetLocked = locked;
        pc.groundDistance = groundDistance;
        pc.targetSqrtDistance = sqrDistance;
        rig.seconds(0.3f);
        Assert.Equal(expected, PlayerControl.abilityState(pc, a).available);
    }

    [Fact]
    public void CoolDownsRunOnlyOnTheOwner()
    {
        using var rig = new AbilityRig();
        var remote = rig.Robot(AbilityRig.Row(Ability.RUSH), mine: false);
        rig.settle();
        // On the owner a second of frames would bring this down to about 4. Here it must stay at
        // exactly 5, because the delay is counted by the owning client alone.
        remote.rushDelay = 5f;
        rig.seconds(1f);
        Assert.Equal(5f, remote.rushDelay);
        Assert.False(remote.rushAvail);
    }

    [Fact]
    public void ASmashOnTheGroundOrACloudWithoutTargetCostsNothing()
    {
        // No target is ever assigned to this robot, which is what makes the cloud and the cage
        // fail. The smash fails because the robot is on the ground.
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.SMASH, Ability.DARKCLOUD, Ability.CAGE));
        rig.settle();
        pc.isInAir = false;
        pc.applyAbility(Ability.SMASH, true);
        pc.applyAbility(Ability.DARKCLOUD, true);
        pc.applyAbility(Ability.CAGE, true);
        Assert.False(pc.isSmashAbility);
        // Zero delays together with an empty sent list show that the refusal comes before both the
        // cool-down and the message, so a mistimed key press can be repeated at once.
        Assert.Equal((0f, 0f, 0f), (pc.smashDelay, pc.darkCloudDelay, pc.cageDelay));
        Assert.Empty(pc.sent);
    }

    [Fact]
    public void TheArmorHasNoCoolDownAndEveryToggleIsOneMessage()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.ARMOR));
        rig.settle();
        // Three rounds of on and off give the six messages counted below. Availability is read
        // while the armor is on, so wearing it does not block the next toggle.
        for (var i = 0; i < 3; i++)
        {
            pc.applyAbility(Ability.ARMOR, true);
            // Read without a frame in between, so the call has to take effect on the sender
            // straight away.
            Assert.True(pc.isArmorEnabled);
            Assert.True(PlayerControl.abilityState(pc, Ability.ARMOR).available);
            pc.applyAbility(Ability.ARMOR, false);
            Assert.False(pc.isArmorEnabled);
        }
        Assert.Equal(6, pc.sentCount("applyAbilityArmor"));
        Assert.All(pc.sent, s => Assert.Equal(RpcTarget.All, s.target));
    }

    [Fact]
    public void ABotAskingForTheArmorEveryFrameSendsOneMessage()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.ARMOR));
        pc.isAI = true;
        rig.settle();
        // Ten requests for a state the bot already has after the first one must not become ten
        // messages, so the repeats have to be dropped before sending.
        for (var i = 0; i < 10; i++)
        {
            pc.applyAbility(Ability.ARMOR, true);
            rig.Host.Step();
        }
        Assert.True(pc.isArmorEnabled);
        Assert.Equal(1, pc.sentCount("applyAbilityArmor"));
    }

    [Fact]
    public void AHumanoidIgnoresTheArmorCall()
    {
        using var rig = new AbilityRig();
        var row = AbilityRig.Row(Ability.ARMOR);
        // The row offers the armor, so only the humanoid flag can be the reason for the refusal.
        row.isHumanoid = true;
        var pc = rig.Robot(row);
        rig.settle();
        pc.applyAbility(Ability.ARMOR, true);
        Assert.False(pc.isArmorEnabled);
    }

    /// <summary>
    /// Each duration is checked 0.1 s before and 0.1 s after its end. A dash of 0.75 s must still
    /// run at 0.65 s and be over at 0.85 s.
    /// </summary>
    [Theory]
    [InlineData(Ability.DASH, 0.75f)]
    [InlineData(Ability.RUSH, 10f)]
    [InlineData(Ability.STEALTH, 10f)]
    [InlineData(Ability.RAID, 6f)]
    public void RunningEffectsEndOnTime(Ability a, float lasts)
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(a));
        rig.settle();
        pc.applyAbility(a, true);
        // Reads the flag afresh at each call. For rush the animator's own flag counts too, so
        // before the end both must be set.
        bool running() => a switch
        {
            Ability.DASH => pc.isDashAbility,
            Ability.RUSH => pc.isRushAbility && pc.anim!.GetBool("isRush"),
            Ability.STEALTH => pc.isStealthAbility,
            _ => pc.isRaidAbility,
        };
        Assert.True(running());
        rig.seconds(lasts - 0.1f);
        Assert.True(running());
        rig.seconds(0.2f);
        Assert.False(running());
        // A dash that ends in the air must leave the slowdown on. If the robot has already touched
        // down, no slowdown is required.
        if (a == Ability.DASH) Assert.True(pc.forceSlowdown || !pc.isInAir);
    }

    [Fact]
    public void RushAndRaidSetTheAnimationSpeedAndRaidTakesATenthOfEachHit()
    {
        // The row holds both abilities because the point is which one wins the animation speed.
        // The expected 1 with rush running differs from the 1.2 that rush gives on a robot without
        // raid.
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.RUSH, Ability.RAID));
        rig.settle();
        pc.applyAbility(Ability.RUSH, true);
        rig.Host.Step();
        // Raid's look is there even before a raid runs, and its speed replaces rush's.
        Assert.Equal(1f, pc.anim!.Speed, 3);
        pc.applyAbility(Ability.RAID, true);
        // Long enough for the effect to fade in above 0.99, and well inside the 6 s that a raid
        // lasts.
        rig.seconds(1.5f);
        Assert.True(pc.raidEffectIntensity > 0.99f);
        Assert.Equal(1.25f, pc.anim.Speed, 2);
        var body = pc.robotRenderers[0];
        var block = new MaterialPropertyBlock();
        body.GetPropertyBlock(block);
        // Compared exactly, because the renderer must carry the very value held by the robot and
        // not one computed separately.
        Assert.Equal(pc.raidEffectIntensity, block.GetFloat("_EffectIntensity"));
        // With the raid running, a hit of 1000 may add only 1000 * 0.1 = 100 to the used health.
        pc.AddUsedHealth(1000f, null, 0f);
        Assert.Equal(100f, pc.usedHealth, 3);
    }

    [Fact]
    public void RushAloneSpeedsTheAnimationUp()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.RUSH));
        rig.settle();
        pc.applyAbility(Ability.RUSH, true);
        rig.Host.Step();
        Assert.Equal(1.2f, pc.anim!.Speed, 3);
    }

    [Fact]
    public void AbilityMessagesTravelThroughTheRobotsViewWithTheirTargets()
    {
        using var rig = new AbilityRig();
        var target = rig.Robot(AbilityRig.Row(), mine: false, at: new Vector3(3f, 0f, 40f));
        var pc = rig.Robot(AbilityRig.Row(Ability.STEALTH, Ability.SHIELD, Ability.PYROBLAST, Ability.DARKCLOUD, Ability.CAGE, Ability.RAID, Ability.MELEE));
        rig.settle();
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        var melee = 0;
        // Replaces the static melee hook with a counter that reacts to this robot only, so the
        // melee can be observed without running a real one.
        PlayerControl.meleeStarter = r => { if (r == pc) melee++; };
        foreach (var a in new[] { Ability.STEALTH, Ability.SHIELD, Ability.PYROBLAST, Ability.DARKCLOUD, Ability.CAGE, Ability.RAID, Ability.MELEE })
            pc.applyAbility(a, true);
        // Both order and target matter here. Stealth goes to All, while the other six go through
        // the server.
        Assert.Equal(
            new[]
            {
                ("applyStealth", RpcTarget.All), ("applyShieldOnNet", RpcTarget.AllViaServer), ("applyAbilityPyroblast", RpcTarget.AllViaServer),
                ("applyAbilityDarkCloud", RpcTarget.AllViaServer), ("applyAbilityCage", RpcTarget.AllViaServer), ("applyAbilityRaid", RpcTarget.AllViaServer),
                ("applyAbilityMelee", RpcTarget.AllViaServer),
            },
            pc.sent.Select(s => (s.method, s.target)));
        // Index 3 is the dark cloud, the fourth ability applied. Its first argument is the
        // target's position at the time of the call.
        Assert.Equal(target.Transform.Position, (Vector3)pc.sent[3].args[0]!);
        // The offline room runs them here, as every client would on receipt.
        Assert.True(pc.isStealthAbility);
        Assert.True(pc.isRaidAbility);
        Assert.Equal(1, melee);
    }

    [Fact]
    public void CallsFromAnyoneButTheRobotsOwnerAreRefused()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.RAID, Ability.STEALTH, Ability.ARMOR), mine: false);
        rig.settle();
        var owner = pc._photonView!.OwnerActorNumber;
        // Any actor number other than the owner's will do, and owner + 1 is certain to differ.
        var stranger = new RpcInfo(null, owner + 1, 0);
        pc.applyAbilityRaid(stranger);
        pc.applyStealth(stranger);
        pc.applyAbilityArmor(true, stranger);
        pc.applyAbilityVulture(stranger);
        pc.FinishSmashAbility(7, Vector3.Zero, stranger);
        pc.applyAbilityDarkCloud(Vector3.Zero, stranger);
        Assert.False(pc.isRaidAbility || pc.isStealthAbility || pc.isArmorEnabled || pc.isVulture);
        // Smash and dark cloud leave objects in the scene rather than a flag on the robot, so
        // their refusal shows as the absence of those objects.
        Assert.Empty(Zorbex.Engine.Core.GameObject.FindObjectsOfType<SmashAbilityControl>());
        Assert.Empty(Zorbex.Engine.Core.GameObject.FindObjectsOfType<DarkCloudControl>());
        // The same raid call with the owner's number is accepted, which proves that the sender was
        // the reason for the refusals above.
        pc.applyAbilityRaid(new RpcInfo(null, owner, 0));
        Assert.True(pc.isRaidAbility);
        // A position that is not a number places nothing.
        pc.applyAbilityDarkCloud(new Vector3(float.NaN, 0f, 0f), new RpcInfo(null, owner, 0));
        Assert.Empty(Zorbex.Engine.Core.GameObject.FindObjectsOfType<DarkCloudControl>());
    }

    // ---- Stealth look ----------------------------------------------------------------------

    private static (bool body, bool shell, bool gun, bool gunShell) look(AbilityRobot pc) =>
        (pc.robotRenderers[0].Enabled, pc.fxObjects[0].ActiveSelf, pc.gunRenderers[0].Enabled, pc.gunFxObjects[0].ActiveSelf);

    [Theory]
    [InlineData(false, false)] // another player's robot, whatever the local camera
    [InlineData(false, true)]
    [InlineData(true, false)] // the player's own robot in the third-person view
    public void StealthShowsOnlyTheShellsAndWearsOffAfterTenSeconds(bool playerRobot, bool fps)
    {
        using var rig = new AbilityRig();
        // This hook is static and shared by all robots, so the view has to be chosen before the
        // look is laid.
        PlayerControl.isFpsCamera = () => fps;
        var pc = rig.Robot(AbilityRig.Row(Ability.STEALTH));
        pc.isPlayerRobot = playerRobot;
        rig.settle();
        // The tuple reads body, body shell, gun, gun shell. Before stealth the solid parts show
        // and both shells are off, and stealth swaps each pair.
        Assert.Equal((true, false, true, false), look(pc));
        pc.applyAbility(Ability.STEALTH, true);
        Assert.Equal((false, true, false, true), look(pc));
        var block = new MaterialPropertyBlock();
        pc.fxObjects[0].GetComponent<Renderer>()!.GetPropertyBlock(block);
        Assert.Equal((0f, 0.1f, 2f, 2f), (block.GetFloat("_EffectOffset"), block.GetFloat("_EffectIntensity"), block.GetFloat("_ScrollSpeedU"), block.GetFloat("_ScrollSpeedV")));
        Assert.NotNull(block.GetTexture("_EffectTex"));
        rig.seconds(10.1f);
        Assert.False(pc.isStealthAbility);
        Assert.Equal((true, false, true, false), look(pc));
    }

    [Fact]
    public void ThePlayersOwnStealthyRobotInFirstPersonKeepsItsBody()
    {
        using var rig = new AbilityRig();
        // The hook below captures this variable itself, so assigning it later switches the view
        // without installing a new hook.
        var fps = true;
        PlayerControl.isFpsCamera = () => fps;
        var pc = rig.Robot(AbilityRig.Row(Ability.STEALTH));
        pc.isPlayerRobot = true;
        rig.settle();
        pc.applyAbility(Ability.STEALTH, true);
        // In first person the gun turns into its shell but the body stays solid with its shell
        // off, unlike in the third-person rows above.
        Assert.Equal((true, false, false, true), look(pc));

        // Switching to the third-person view lays the look again a moment later.
        fps = false;
        pc.onCameraTypeChanged();
        // The camera call only schedules the change, so the old look must still be there until
        // some time has run.
        Assert.Equal((true, false, false, true), look(pc));
        rig.seconds(0.15f);
        Assert.Equal((false, true, false, true), look(pc));
        // Together with the 0.15 s above this makes 10.15 s since the call, just past the end of
        // stealth. Changing the view must not have restarted its time.
        rig.seconds(10f);
        Assert.Equal((true, false, true, false), look(pc));
    }

    // ---- Vulture ---------------------------------------------------------------------------

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void VultureHealsTwoAndAHalfPercentASecondAtAnyFrameRate(float frameTime)
    {
        // Flooring the used health every frame healed at least a point a frame: 288 points in 2 s at
        // 144 frames a second on this small robot, instead of 50.
        using var rig = new AbilityRig(frameTime);
        var owner = rig.F.Player(1);
        var row = AbilityRig.Row(Ability.VULTURE);
        // At 1000 health, 2.5 % a second is 25 points, so 2 s give the 50 that the range below is
        // centred on.
        row.health = 1000;
        var pc = rig.Robot(row, owner: owner);
        rig.settle();
        pc.usedHealth = 500f;
        // Vulture is not applied by hand. The robot notices that its owner's kill count has grown
        // during the next frame.
        owner.killCount++;
        rig.Host.Step();
        Assert.True(pc.isVulture);
        var before = pc.usedHealth;
        rig.seconds(2f);
        Assert.InRange(before - pc.usedHealth, 49f, 51f);
        // Used health stays a whole number although a frame at 144 a second is worth only about
        // 0.17 points. The fractions therefore have to be carried from frame to frame, or the
        // total would be wrong.
        Assert.Equal(MathF.Floor(pc.usedHealth), pc.usedHealth);
    }

    [Fact]
    public void TwoKillsKeepVultureUntilThreeSecondsAfterTheSecondWithOneMessageEach()
    {
        using var rig = new AbilityRig();
        var owner = rig.F.Player(1);
        var pc = rig.Robot(AbilityRig.Row(Ability.VULTURE), owner: owner);
        pc.selfHealthObj = new Zorbex.Engine.Core.GameObject("heal");
        // Starts switched off, so that finding it active later can only be the work of vulture.
        pc.selfHealthObj.SetActive(false);
        rig.settle();
        owner.killCount++;
        rig.seconds(2f);
        owner.killCount++;
        // Now 4.9 s after the first kill and 2.9 s after the second. A timer that ignored the
        // second kill would have ended at 3 s.
        rig.seconds(2.9f);
        Assert.True(pc.isVulture);
        Assert.True(pc.selfHealthObj.ActiveSelf);
        rig.seconds(0.2f);
        Assert.False(pc.isVulture);
        Assert.False(pc.selfHealthObj.ActiveSelf);
        Assert.Equal(2, pc.sentCount("applyAbilityVulture"));
        Assert.Equal(RpcTarget.AllViaServer, pc.sent[0].target);
    }

    [Fact]
    public void AClientThatDoesNotOwnTheRobotNeverSendsTheVultureCallAndNeverHeals()
    {
        using var rig = new AbilityRig();
        var owner = rig.F.Player(1);
        var pc = rig.Robot(AbilityRig.Row(Ability.VULTURE), mine: false, owner: owner);
        rig.settle();
        pc.usedHealth = 500f;
        owner.killCount++;
        rig.seconds(1f);
        Assert.Empty(pc.sent);
        // The count is still followed here although nothing is sent, so this client does not keep
        // an old kill pending.
        Assert.Equal(owner.killCount, pc.lastKilledRobotCount);
        // The owner's message does switch the state on for this client, but healing remains the
        // owner's work, so the used health must not move from 500.
        pc.applyAbilityVulture(new RpcInfo(null, pc._photonView!.OwnerActorNumber, 0));
        rig.seconds(1f);
        Assert.True(pc.isVulture);
        Assert.Equal(500f, pc.usedHealth);
    }

    // ---- Smash ------------------------------------------------------------------------------

    [Fact]
    public void ASmashArmedInTheAirEndsAtTheLandingWithOneCallAndClearsASecondLater()
    {
        using var rig = new AbilityRig();
        var owner = rig.F.Player(4);
        var pc = rig.Robot(AbilityRig.Row(Ability.SMASH), owner: owner, at: new Vector3(5f, 0f, 5f));
        rig.settle();
        // The smash is refused on the ground, so the robot has to be in the air before the call.
        pc.isInAir = true;
        pc.applyAbility(Ability.SMASH, true);
        Assert.True(pc.isSmashAbility);
        // Touch-down, as the ground check reports it.
        pc.zeroGround = true;
        pc.applyCheckGroundLocalJobs(false);
        Assert.Equal(1, pc.sentCount("FinishSmashAbility"));
        var call = pc.sent.Single(s => s.method == "FinishSmashAbility");
        Assert.Equal(RpcTarget.All, call.target);
        // The first argument is the id of the owning participant, the 4 given to the player above.
        Assert.Equal(4, call.args[0]);
        // Landing locks movement, and the timed end releases it about a second later together with
        // the smash flag.
        Assert.False(pc.isMovementEnabled);
        var blast = Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<SmashAbilityControl>());
        Assert.Same(pc, blast.pControl);
        Assert.Equal(new Vector3(5f, 0f, 5f), blast.Transform.Position);
        // Its dust is thrown where it landed, not where its template was built.
        rig.F.Host.Step();
        var dust = blast.GetComponent<Zorbex.Engine.Particles.ParticleSystem>()!;
        Assert.Equal(80, dust.ParticleCount);
        // The first particle's world position must lie within 3 m of the blast. The robot stands
        // at (5, 0, 5), about 7 m from the origin, so dust left at the origin would fail.
        Assert.True(Vector3.Distance(dust.WorldPosition(dust.Particles[0]), blast.Transform.Position) < 3f, $"dust at {dust.WorldPosition(dust.Particles[0])}");
        pc.isSmashAbility = true; // whatever set it meanwhile, the timed end clears it
        rig.seconds(1.1f);
        Assert.False(pc.isSmashAbility);
        Assert.True(pc.isMovementEnabled);
    }

    // ---- Armor ------------------------------------------------------------------------------

    private static (AbilityRobot pc, RobotArmorControl armor, Zorbex.Engine.Core.GameObject shield, Zorbex.Engine.Core.GameObject burst) armored(AbilityRig rig, bool mine)
    {
        var row = AbilityRig.Row(Ability.ARMOR);
        row.armorHealth = 1000;
        var pc = rig.Robot(row, mine: mine);
        var part = new Zorbex.Engine.Core.GameObject("armorPart") { Layer = GameLayers.Armor };
        // The part hangs below the robot's head and its pc field is never set here. The control
        // has to find its robot by itself, which the first armor test asserts after settling.
        part.Transform.SetParent(pc.headTrans!, false);
        var armor = part.AddComponent<RobotArmorControl>();
        var shield = new Zorbex.Engine.Core.GameObject("shield");
        shield.Transform.SetParent(part.Transform, false);
        var burst = new Zorbex.Engine.Core.GameObject("burst");
        burst.Transform.SetParent(part.Transform, false);
        // The burst starts hidden and the shield visible, the look of unbroken armor, so both must
        // flip when the armor is used up.
        burst.SetActive(false);
        armor.shieldObjs.Add(shield);
        armor.explosionObjs.Add(burst);
        return (pc, armor, shield, burst);
    }

    [Fact]
    public void UsedUpArmorSwitchesItselfOffWithOneMessage()
    {
        using var rig = new AbilityRig();
        var (pc, armor, shield, burst) = armored(rig, mine: true);
        rig.settle();
        Assert.Same(pc, armor.pc);
        pc.applyAbility(Ability.ARMOR, true);
        // Drops the message that switched the armor on, so the counts below begin with the
        // automatic switch-off.
        pc.sent.Clear();
        armor.applyArmorDamage(600);
        rig.seconds(0.5f);
        Assert.Equal(600f, pc.usedArmorHealth);
        Assert.Empty(pc.sent);
        // 600 + 600 would be 1200, but the used armor stops at the row's 1000. The first hit left
        // 400 and so sent nothing.
        armor.applyArmorDamage(600);
        Assert.Equal(1000f, pc.usedArmorHealth);
        rig.seconds(1f);
        Assert.Equal(1, pc.sentCount("applyAbilityArmor"));
        Assert.Equal(false, pc.sent[0].args[0]);
        Assert.False(pc.isArmorEnabled);
        Assert.True(burst.ActiveSelf);
        Assert.False(shield.ActiveSelf);

        // Switched on again while still used up: off again, once more.
        pc.applyAbility(Ability.ARMOR, true);
        rig.seconds(1f);
        // One earlier switch-off, the new switch-on and the second switch-off make three.
        Assert.Equal(3, pc.sentCount("applyAbilityArmor"));
        Assert.False(pc.isArmorEnabled);
    }

    [Fact]
    public void AnotherClientShowsTheBrokenArmorButSendsNothing()
    {
        using var rig = new AbilityRig();
        var (pc, _, shield, burst) = armored(rig, mine: false);
        rig.settle();
        // Both fields are written directly, since a client that does not own the robot only
        // receives them. The broken look must follow from these values alone, without a call of
        // its own.
        pc.isArmorEnabled = true;
        pc.usedArmorHealth = 1000f; // as the stream reports it
        rig.seconds(1f);
        Assert.Empty(pc.sent);
        Assert.True(burst.ActiveSelf);
        Assert.False(shield.ActiveSelf);
    }
}
