using System.Numerics;
using System.Runtime;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;
using Zorbex.Game.Tests.Core;
using Zorbex.Game.Tests.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>What a warm all-bot match allocates on the game thread, frame by frame, in game time.</summary>
public sealed class BotMatchAllocationTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public BotMatchAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _output = output;
        GameStatics.Reset();
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    public void Dispose()
    {
        MatchStatics.Reset();
        Runtime.Current = new Runtime();
    }

    /// <summary>
    /// Frames that make or destroy an object (a cage, a power-up, loot, a kill-feed row),
    /// publish a property (a bot's damage every 2 s, a kill) or send a remote call or event (an ability switched on
    /// or off, a robot stepping on a base) are left out here; so are the frames in which a new object's behaviours
    /// start (a wreck, a shield dome), and the frames of a robot coming back (its spawn takes a frame for the body and
    /// one for each gun), measured by <see cref="A_robot_coming_back_in_a_warm_battle_allocates_nothing"/>. What of
    /// those still allocates, and which of them allocate nothing, says
    /// <see cref="Warm_frames_that_keep_objects_or_send_what_runs_no_handler_here_allocate_nothing"/>.
    /// Every other
    /// frame of the fight is a quiet one, and a quiet frame allocates nothing: the battle screen's labels lay
    /// their changed texts out again in room they have, a new robot's first shot, hit, glow, sound and
    /// animation find theirs made with the robot, and what a battle does first only once in a while finds
    /// its room made before the battle: the delayed calls of every kind (compiled while the arena loads),
    /// more shots, streams, bodies, lines and parts on at once than ever (room made as each is made, also for
    /// a gun's hit flash first switched on late in the fight), a stream's hits on several parts at once, a
    /// robot wading in or standing in a cloud, the first shot of a kind back in its pool. Built every frame, a
    /// text, closure or array fails this at once.
    /// The collector runs no background collection meanwhile: one that ends in a quiet frame charges the
    /// thread's counter with the unused rest of its allocation buffer, up to 8 KB, though the frame allocated
    /// nothing (seen in about one match in ten, in any kind of frame).
    /// </summary>
    // Seeds whose 90 measured seconds are a real fight (with seed 3 the assault ends by a capture within them, and
    // the third arena sees four kills).
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 6)]
    [InlineData(2, GameMode.SKIRMISH, 6)]
    public void A_warm_frame_that_makes_no_object_and_publishes_nothing_allocates_nothing(int stage, GameMode mode, int seed)
    {
        using var match = warmMatch(stage, mode, seed);
        var session = match.Session!;
        var kills0 = session.teamAKillCount + session.teamBKillCount;
        var frames = 90 * AllBotMatch.FramesPerSecond;
        var quiet = 0;
        long quietBytes = 0;
        var loud = new List<string>();
        withoutBackgroundCollections(() =>
        {
            for (var frame = 0; frame < frames && !match.Ended; frame++)
            {
                var (isQuiet, bytes) = match.StepMeasured();
                if (!isQuiet) continue;
                quiet++;
                quietBytes += bytes;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s: {bytes} B");
            }
        });

        Assert.False(match.Ended);
        // A real fight while measured: robots died, and most frames were quiet ones.
        Assert.True(session.teamAKillCount + session.teamBKillCount - kills0 >= 5, $"kills {kills0} -> {session.teamAKillCount + session.teamBKillCount}");
        Assert.True(quiet > frames / 2, $"{quiet} quiet frames of {frames}");
        var report = $"{loud.Count} of {quiet} quiet frames allocated {quietBytes} B: {string.Join("; ", loud.Take(20))}";
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// A robot coming back takes the body and guns a destroyed robot of its design left, or one kept before the battle,
    /// and so do its gun rows, its record, its paint job's textures and its guns' shots. The parts kept before the battle
    /// cover the designs a bot may draw (drawn uniformly as ever) four bodies deep, with each design's guns twice over in
    /// every set it may carry, and made the room of their first life then (their pools' shots and lists, their renderers'
    /// value blocks and paint, their network view, their bodies' collider lists). Nothing kept is let go before the arena
    /// goes. The spawn runs as a routine kept by the spawner under a kept handle.
    /// So a frame that brings a robot in, or mounts its next gun, allocates nothing on the game thread, unless it does
    /// what allocates by nature besides (makes an object anew, publishes a property, sends a call or event, logs, or
    /// saves): such frames are left out, as from the quiet frames above. Before the battle, a robot built anew costs
    /// some 300 KB.
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 3)]
    [InlineData(2, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.SKIRMISH, 6)]
    public void A_robot_coming_back_in_a_warm_battle_allocates_nothing(int stage, GameMode mode, int seed)
    {
        using var match = new AllBotMatch(stage, mode, seed);
        var spawns = 0;
        SpawnManager.SpawnActions onSpawn = () => spawns++;
        SpawnManager.onRobotSpawn += onSpawn;
        try
        {
            // The robots the battle starts with are built anew: what a robot costs without kept parts.
            long builtBytes = 0;
            while (match.State == GameState.WAIT_FOR_PLAY)
            {
                var spawning = SpawnManager.instance?.robotsSpawning > 0;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                if (spawning || SpawnManager.instance?.robotsSpawning > 0) builtBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            var built = spawns;
            warm(match);

            var spawner = SpawnManager.instance!;
            var (spawns0, reused0, made0) = (spawns, spawner.sparesReused, spawner.partsBuilt);
            var measured = 0;
            var loud = new List<string>();
            forEachMeasuredFrame(match, (mark, bytes) =>
            {
                if (!match.WasQuietComingBack(mark)) return;
                measured++;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s: {bytes} B");
            });
            var back = spawns - spawns0;
            var reused = spawner.sparesReused - reused0;
            var made = spawner.partsBuilt - made0;
            var report = $"{back} robots came back over {measured} measured frames: {reused} bodies and guns reused, {made} built; "
                + $"{builtBytes / Math.Max(built, 1) / 1024} KB for each of the {built} built before the battle; frames that allocated: {string.Join("; ", loud.Take(20))}";
            _output.WriteLine(report);
            Assert.False(match.Ended);
            Assert.True(back >= 3, report);
            Assert.True(measured >= 2 * back, report);
            Assert.True(made == 0 && reused >= back, report);
            Assert.True(loud.Count == 0, report);
        }
        finally
        {
            SpawnManager.onRobotSpawn -= onSpawn;
        }
    }

    /// <summary>
    /// Two kinds of warm frame that did more than a quiet one allocate nothing either. A frame that only keeps objects
    /// for reuse (a robot's explosion going 3 s after it came, a smash's blast after 1 s, a shield's dome after 3 s, a
    /// dark cloud after 10 s: the arena keeps it and brings it back for the next; a wreck's body and guns), with or
    /// without behaviours starting. And a frame whose only other deed is
    /// sending remote calls that run no handler here, or room events: a robot stepping on or off a base (its event's
    /// content and the clocks the master sends with it are kept arrays, with shared boxes of ids and flags), a dome
    /// breaking. A call's handler looks its target's components up in a kept list, binds into kept arrays and finds the
    /// type's handlers read once.
    /// What still allocates, measured with the bot match bench's --kinds over 3 arenas x 2 modes x 3 seeds (90 s
    /// each after 60 s warm; about 30 B a frame on average, from 140): objects made anew (a cage, an area shield's first
    /// copies, a loot item beyond those kept, 3-40 KB each, the largest part);
    /// a frame that runs a remote call with values here (the caller's argument array and boxed values, 30-100 B; the
    /// sender's details go in a kept box, and a call that says on or off sends arguments made once); a kill's frame
    /// (some 100-600 B); and what logs or reports (a kill of the player's robot, with the loot it drops). A published
    /// damage allocates nothing: it goes in one of its participant's two boxes.
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.ASSAULT, 1)]
    [InlineData(1, GameMode.ASSAULT, 2)]
    [InlineData(2, GameMode.ASSAULT, 3)]
    public void Warm_frames_that_keep_objects_or_send_what_runs_no_handler_here_allocate_nothing(int stage, GameMode mode, int seed)
    {
        using var match = warmMatch(stage, mode, seed);
        int keeping = 0, sending = 0;
        var loud = new List<string>();
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            var kind = match.KindOf(mark);
            if (kind is AllBotMatch.FrameKind.Kept or (AllBotMatch.FrameKind.Kept | AllBotMatch.FrameKind.Started)) keeping++;
            else if (kind is AllBotMatch.FrameKind.Sent or (AllBotMatch.FrameKind.Sent | AllBotMatch.FrameKind.OnlyEvents)) sending++;
            else return;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}: {bytes} B");
        });

        var report = $"{keeping} frames kept objects, {sending} sent what ran no handler here; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.True(keeping >= 5 && sending >= 5, report);
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// A shot pool growing under fire takes the shots the arena made ready in the countdown (as many as the battle's energy
    /// guns may have in the air at once, from their fire rate, volley and shot's life), after any a gone gun left: it
    /// builds none, and a frame in which a pool takes one allocates nothing, unless it does what allocates by nature
    /// besides (makes another object anew, destroys one, publishes, sends, logs, reports or saves).
    /// </summary>
    // Seeds whose measured seconds see the arena's pool grow (and, on the second, a near shot's pool).
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 2)]
    [InlineData(2, GameMode.SKIRMISH, 1)]
    public void A_shot_pool_growing_in_a_warm_battle_takes_shots_made_ready_and_allocates_nothing(int stage, GameMode mode, int seed)
    {
        using var match = warmMatch(stage, mode, seed);
        var spares = GameObject.FindWithTag("scenecontrolobj")!.GetComponent<Zorbex.Game.Battle.Robot.Guns.SpareShots>()!;
        var (taken0, built0) = (spares.readyTaken, spares.shotsBuilt);
        var taken = taken0;
        var growing = 0;
        var loud = new List<string>();
        const AllBotMatch.FrameKind byNature = AllBotMatch.FrameKind.Made | AllBotMatch.FrameKind.Destroyed | AllBotMatch.FrameKind.Published
            | AllBotMatch.FrameKind.Sent | AllBotMatch.FrameKind.Logged | AllBotMatch.FrameKind.Reported | AllBotMatch.FrameKind.Saved;
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            if (spares.readyTaken == taken) return;
            taken = spares.readyTaken;
            var kind = match.KindOf(mark);
            if ((kind & byNature) != 0) return;
            growing++;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}: {bytes} B");
        });

        var report = $"{taken - taken0} shots made ready taken over {growing} frames that did nothing else allocating, "
            + $"{spares.shotsBuilt - built0} built; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.True(growing >= 1, report);
        Assert.True(spares.shotsBuilt == built0, report);
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// A robot's explosion, a smash's blast, a shield's dome and a dark cloud come back in a warm battle from those the
    /// arena kept in the countdown, as many of each as the battle has robots: the battle makes none of them anew, nor
    /// do more of them brought back among its own. Bringing one back (the robot's call, as its remote call runs it, or
    /// the explosion a dying robot throws) allocates nothing, and nor does its first frame when nothing else happens in
    /// it. The blasts and clouds brought back here land far above the arena, out of the fight; the domes ride with
    /// their robots. The frames in which the battle brings its own back also do what allocates by nature: they run or
    /// send the remote call, or publish the kill.
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.SKIRMISH, 3)]
    [InlineData(1, GameMode.ASSAULT, 6)]
    [InlineData(2, GameMode.SKIRMISH, 6)]
    public void Explosions_blasts_domes_and_clouds_come_back_in_a_warm_battle_allocating_nothing(int stage, GameMode mode, int seed)
    {
        using var match = warmMatch(stage, mode, seed);
        string[] names = ["explosion", "blast", "dome", "cloud"];
        KeptCopies[] kept = [PlayerControl.explosions!, PlayerControl.smashBlasts!, PlayerControl.shieldDomes!, PlayerControl.darkClouds!];
        Assert.All(kept, k => Assert.Equal(SpawnManager.CopiesAhead, k.count));
        var above = new Vector3(0f, 5000f, 0f);
        var broughtBack = new int[kept.Length];
        var quietStarts = new int[kept.Length];
        var loud = new List<string>();
        var next = 0;
        var last = -1;
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            if (last >= 0)
            {
                // The frame after a bring-back: the copy's behaviours start (as another copy may be kept).
                if (match.KindOf(mark) is AllBotMatch.FrameKind.Started or (AllBotMatch.FrameKind.Started | AllBotMatch.FrameKind.Kept))
                {
                    quietStarts[last]++;
                    if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s, first frame of a {names[last]}: {bytes} B");
                }
                last = -1;
            }
            // One every two seconds, each kind in turn: no more out at once than the battle's own.
            if (Runtime.Current.FrameCount % (2 * AllBotMatch.FramesPerSecond) != 0) return;
            var pc = Array.Find(GameObject.FindObjectsOfType<PlayerControl>(), r => !r.isDead && r._photonView?.View is not null);
            if (pc is null) return;
            var info = new RpcInfo(null, pc._photonView!.OwnerActorNumber, 0);
            var kind = next++ % kept.Length;
            var b = GC.GetAllocatedBytesForCurrentThread();
            switch (kind)
            {
                case 0:
                    kept[0].take(above, Quaternion.Identity)?.GetComponent<ParticleSystem>()?.Emit(PlayerControl.explosionBurst);
                    break;
                case 1:
                    pc.FinishSmashAbility(pc.owner?.id ?? 0, above, info);
                    break;
                case 2:
                    pc.applyShieldOnNet(info);
                    break;
                default:
                    pc.applyAbilityDarkCloud(above, info);
                    break;
            }
            b = GC.GetAllocatedBytesForCurrentThread() - b;
            broughtBack[kind]++;
            last = kind;
            if (b != 0) loud.Add($"{Time.GameTime:0.00} s, bringing back a {names[kind]}: {b} B");
        });

        var report = $"brought back {string.Join(", ", names.Select((n, i) => $"{broughtBack[i]} {n}s ({quietStarts[i]} first frames alone)"))}; "
            + $"kept {string.Join(", ", kept.Select(k => k.count))}; allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.All(kept, k => Assert.Equal(SpawnManager.CopiesAhead, k.count));
        Assert.All(broughtBack, n => Assert.True(n >= 5, report));
        Assert.True(quietStarts.Sum() >= 10, report);
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// A power-up, a loot item, its model or a flying blueprint is one of the arena's kept copies of its kind brought
    /// back: its fields take their template's values again in the room they have (a canvas keeps its own draw list), a
    /// dome hears room events through one listener of its client, and the power-up call's arguments are a kept array of
    /// shared boxes. The kinds kept are kept before the battle (all but the missile storm, made anew each time), about
    /// as many as a battle has out at once (an area shield, whose dome bursts in sparks, and a drone, whose shots are
    /// particles, drawing none of the runtime's seeds then), and each kind brought back once then, asleep: the first brought back in the battle is
    /// measured as any other. So a frame that brings one back allocates nothing, its remote call included, unless it does what allocates by nature besides: makes an object anew, destroys one for good, publishes, logs, reports or saves, or is the
    /// player's use of a power-up (the card level is read from the record, and an enemy bot's answer is put in its
    /// sorted list), or follows a frame that reported (a kill's next frame allocates some 120-180 B with or without a
    /// loot model coming in it, so the models' frames, each the one after the player's kill, are left out).
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.ASSAULT, 5)]
    [InlineData(1, GameMode.ASSAULT, 3)]
    [InlineData(2, GameMode.ASSAULT, 8)]
    public void Warm_frames_that_bring_back_power_ups_and_loot_allocate_nothing(int stage, GameMode mode, int seed)
    {
        const AllBotMatch.FrameKind byNature = AllBotMatch.FrameKind.Made | AllBotMatch.FrameKind.Destroyed | AllBotMatch.FrameKind.Published
            | AllBotMatch.FrameKind.Logged | AllBotMatch.FrameKind.Reported | AllBotMatch.FrameKind.Saved;
        using var match = warmMatch(stage, mode, seed);
        var spawner = SpawnManager.instance!;
        var client = MultiConnManager.instance!.client;
        var (reused0, made0) = (spawner.pickupsReused, spawner.pickupsMade);
        var (reused, seatUses) = (reused0, match.Seat.PowerUpsUsed);
        var measured = 0;
        var loud = new List<string>();
        var before = AllBotMatch.FrameKind.None;
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            var back = spawner.pickupsReused != reused && match.Seat.PowerUpsUsed == seatUses;
            (reused, seatUses) = (spawner.pickupsReused, match.Seat.PowerUpsUsed);
            var kind = match.KindOf(mark);
            var afterReport = (before & AllBotMatch.FrameKind.Reported) != 0;
            before = kind;
            if (!back || afterReport || (kind & byNature) != 0) return;
            measured++;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}, {client.CallsRun - mark.Run} calls: {bytes} B");
        });

        var report = $"{spawner.pickupsReused - reused0} brought back and {spawner.pickupsMade - made0} made anew over the measured frames, "
            + $"{measured} frames measured; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.True(measured >= 2, report);
        Assert.True(loud.Count == 0, report);
    }

    #region Nothing made anew

    /// <summary>
    /// A warm battle makes no object anew, also where it has more out at once than it kept: a robot of a design with
    /// all its kept bodies out or lying as wrecks takes one made ready before the battle (five of one design at once in
    /// the first row), and an area shield is one of those kept before the battle, as many as a battle has out at once
    /// (four in the second row), the first of them too. The frame that brings such a body in allocates nothing, also
    /// when it publishes besides (the first row's publishes a bot's damage), and so does the frame that brings an area
    /// shield back, unless it does what allocates by nature (publishes, logs, reports or saves, or follows a frame that reported, or is the player's use of a
    /// power-up: see <see cref="Warm_frames_that_bring_back_power_ups_and_loot_allocate_nothing"/>).
    /// </summary>
    [Theory]
    [InlineData(2, GameMode.SKIRMISH, 1, 1)]
    [InlineData(2, GameMode.SKIRMISH, 3, 0)]
    [InlineData(1, GameMode.SKIRMISH, 1, 0)]
    public void A_warm_battle_makes_nothing_anew_and_brings_in_what_was_made_ready_allocating_nothing(int stage, GameMode mode, int seed, int readyBodies)
    {
        const AllBotMatch.FrameKind byNature = AllBotMatch.FrameKind.Made | AllBotMatch.FrameKind.Destroyed | AllBotMatch.FrameKind.Published
            | AllBotMatch.FrameKind.Logged | AllBotMatch.FrameKind.Reported | AllBotMatch.FrameKind.Saved;
        using var match = warmMatch(stage, mode, seed);
        var spawner = SpawnManager.instance!;
        var runtime = Runtime.Current;
        var (made0, built0, pickups0, ready0) = (runtime.ObjectsMade, spawner.partsBuilt, spawner.pickupsMade, spawner.readyReused);
        var ready = ready0;
        var seatUses = match.Seat.PowerUpsUsed;
        var shields = new HashSet<int>();
        foreach (var pu in GameObject.FindObjectsOfType<AreaShield_PU>()) shields.Add(pu.InstanceId);
        var (bodyFrames, shieldsBack, shieldFrames) = (0, 0, 0);
        var before = AllBotMatch.FrameKind.None;
        var loud = new List<string>();
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            var kind = match.KindOf(mark);
            var afterReport = (before & AllBotMatch.FrameKind.Reported) != 0;
            before = kind;
            // A body's frame may publish besides: a bot's damage, every 2 s.
            if (spawner.readyReused != ready && (kind & (byNature & ~AllBotMatch.FrameKind.Published)) == 0)
            {
                bodyFrames++;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s, a body made ready comes in: {bytes} B");
            }
            ready = spawner.readyReused;
            var back = false;
            foreach (var pu in GameObject.FindObjectsOfType<AreaShield_PU>())
                if (shields.Add(pu.InstanceId)) (back, shieldsBack) = (true, shieldsBack + 1);
            var seat = match.Seat.PowerUpsUsed != seatUses;
            seatUses = match.Seat.PowerUpsUsed;
            if (!back || seat || afterReport || (kind & byNature) != 0) return;
            shieldFrames++;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}, an area shield back: {bytes} B");
        });

        var report = $"{runtime.ObjectsMade - made0} objects made anew ({spawner.partsBuilt - built0} robot parts, {spawner.pickupsMade - pickups0} "
            + $"power-ups); {spawner.readyReused - ready0} bodies made ready taken, {bodyFrames} of their frames measured; {shieldsBack} area "
            + $"shields back, {shieldFrames} of their frames measured; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.True(runtime.ObjectsMade == made0, report);
        Assert.True(spawner.readyReused - ready0 >= readyBodies && bodyFrames >= readyBodies, report);
        Assert.True(shieldFrames >= 1, report);
        Assert.True(loud.Count == 0, report);
    }

    #endregion

    #region A drone

    /// <summary>
    /// A drone is one of the arena's kept drones brought back (the first of the battle in the first row), its room for
    /// hits made before the battle and its shots seeded as a new drone's would be; it hears its robot's target through
    /// the one listener its runtime keeps, and its target call sends a kept array of shared boxes. So the frames a
    /// drone comes in or ends allocate nothing, its power-up call included, and so do those it flies and fires in,
    /// and the battle makes nothing anew, unless a frame does what allocates by nature besides (see
    /// <see cref="Warm_frames_that_bring_back_power_ups_and_loot_allocate_nothing"/>). Of the frames a drone only flies
    /// in, those that also start a behaviour or run a remote call with values here are left out (the first call of a
    /// method in the process builds its invoker).
    /// </summary>
    [Theory]
    [InlineData(0, GameMode.ASSAULT, 4)]
    [InlineData(1, GameMode.ASSAULT, 4)]
    public void Warm_frames_of_a_drone_make_nothing_anew_and_allocate_nothing(int stage, GameMode mode, int seed)
    {
        const AllBotMatch.FrameKind byNature = AllBotMatch.FrameKind.Made | AllBotMatch.FrameKind.Destroyed | AllBotMatch.FrameKind.Published
            | AllBotMatch.FrameKind.Logged | AllBotMatch.FrameKind.Reported | AllBotMatch.FrameKind.Saved;
        using var match = warmMatch(stage, mode, seed);
        var spawner = SpawnManager.instance!;
        var runtime = Runtime.Current;
        var (made0, pickups0) = (runtime.ObjectsMade, spawner.pickupsMade);
        var seatUses = match.Seat.PowerUpsUsed;
        var out_ = new HashSet<int>();
        var (back, ended, measured) = (0, 0, 0);
        var before = AllBotMatch.FrameKind.None;
        var loud = new List<string>();
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            var kind = match.KindOf(mark);
            var afterReport = (before & AllBotMatch.FrameKind.Reported) != 0;
            before = kind;
            var drones = GameObject.FindObjectsOfType<DroneAssist_PU>().Where(d => !d.IsDestroyed).Select(d => d.InstanceId).ToHashSet();
            var came = drones.Count(id => !out_.Contains(id));
            var went = out_.Count(id => !drones.Contains(id));
            (back, ended) = (back + came, ended + went);
            out_.Clear();
            out_.UnionWith(drones);
            var seat = match.Seat.PowerUpsUsed != seatUses;
            seatUses = match.Seat.PowerUpsUsed;
            var comesOrGoes = came > 0 || went > 0;
            if ((drones.Count == 0 && !comesOrGoes) || seat || afterReport || (kind & byNature) != 0) return;
            if (!comesOrGoes && (kind & (AllBotMatch.FrameKind.Started | AllBotMatch.FrameKind.RanCall)) != 0) return;
            measured++;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}, {drones.Count} drones out, {came} came, {went} went: {bytes} B");
        });

        var report = $"{runtime.ObjectsMade - made0} objects made anew ({spawner.pickupsMade - pickups0} power-ups); {back} drones came and "
            + $"{ended} went, {measured} of their frames measured; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.False(match.Ended);
        Assert.True(back >= 1 && measured >= 100, report);
        Assert.True(runtime.ObjectsMade == made0, report);
        Assert.True(loud.Count == 0, report);
    }

    #endregion

    #region A robot's death, its kill and its wreck

    /// <summary>
    /// A robot's death and its kill allocate nothing in a warm battle: the kill, the assist and the death are published
    /// in tables the participant made with room for all their keys (its first kill late in a battle included), with
    /// the capture time in one of its two boxes; the wreck lists its colliders in a kept list; the player's kill logs
    /// its loot roll in a line made as the arena loaded and reports it in kept tables (the analytics read a table during
    /// the call only). Ten seconds on, the wreck is kept for the next robots, and its guns' shots still in the air go
    /// for good, their hit lists to room the particle world made for them. Left out are the frames that also make an
    /// object anew, bring a robot in, run a remote call with values here, or bring a pick-up or loot item in (its label
    /// lays out texts it never had), and the player's robot's death (the spectator panel and the robot choice lay out
    /// the killer's line, and the battle screen grows its room for them, some 6 KB the first time).
    /// </summary>
    [Theory]
    // The last: whether the measured seconds see a wreck kept with its guns' shots still in the air (the second sees
    // several, with the player's kill reported).
    [InlineData(0, GameMode.SKIRMISH, 4, false)]
    [InlineData(1, GameMode.ASSAULT, 2, true)]
    [InlineData(2, GameMode.SKIRMISH, 1, false)]
    [InlineData(2, GameMode.ASSAULT, 1, false)]
    public void Warm_frames_of_a_death_its_kill_its_report_and_its_wreck_allocate_nothing(int stage, GameMode mode, int seed, bool wreckShots)
    {
        const AllBotMatch.FrameKind left = AllBotMatch.FrameKind.Made | AllBotMatch.FrameKind.Spawning | AllBotMatch.FrameKind.RanCall;
        using var match = warmMatch(stage, mode, seed);
        var spawner = SpawnManager.instance!;
        var deaths = 0;
        SpawnManager.SpawnActions onDeath = () => deaths++;
        SpawnManager.onRobotDestroy += onDeath;
        try
        {
            int dying = 0, reporting = 0, wrecks = 0, ownDeaths = 0;
            var pickups = spawner.pickupsReused + spawner.pickupsMade;
            var me = SessionPlayerManager.instance!.myPlayer!;
            var ownAlive = me.pControl is { isDead: false };
            var loud = new List<string>();
            forEachMeasuredFrame(match, (mark, bytes) =>
            {
                var died = deaths;
                deaths = 0;
                var broughtIn = spawner.pickupsReused + spawner.pickupsMade != pickups;
                pickups = spawner.pickupsReused + spawner.pickupsMade;
                var ownDied = ownAlive && me.pControl is not { isDead: false };
                ownAlive = me.pControl is { isDead: false };
                if (ownDied) ownDeaths++;
                var kind = match.KindOf(mark);
                var wreck = (kind & AllBotMatch.FrameKind.Destroyed) != 0;
                if ((died == 0 && !wreck) || broughtIn || ownDied || (kind & left) != 0) return;
                if (died > 0) dying++;
                if (died > 0 && (kind & AllBotMatch.FrameKind.Reported) != 0) reporting++;
                if (wreck) wrecks++;
                if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}, {died} died: {bytes} B");
            });

            var report = $"{dying} frames of deaths ({reporting} reporting the player's kill; {ownDeaths} of the player's robot left out), {wrecks} destroying what a wreck left; "
                + $"frames that allocated: {string.Join("; ", loud.Take(20))}";
            _output.WriteLine(report);
            Assert.False(match.Ended);
            Assert.True(dying >= 5 && (!wreckShots || wrecks >= 1), report);
            Assert.True(loud.Count == 0, report);
        }
        finally
        {
            SpawnManager.onRobotDestroy -= onDeath;
        }
    }

    #endregion

    #region The battle's end and what it does first

    /// <summary>
    /// The frame a warm battle ends in allocates nothing, and nor do the frames before it: the battle's hangar panel is
    /// destroyed for good then, the runtime's first destroy of a deep tree (its children's copies are walked in room
    /// made with the runtime), with its toggles (each leaves its group found by reference).
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void The_frame_a_warm_battle_ends_in_allocates_nothing(int stage, int seed)
    {
        using var match = new AllBotMatch(stage, GameMode.SKIRMISH, seed);
        while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
        // The battle's clock ends it 10 s after the warm-up.
        var session = match.Session!;
        session.battleTime = session.baseBattleTime = 70f;
        warm(match);
        var frames = 0;
        var ending = AllBotMatch.FrameKind.None;
        long endBytes = -1;
        var loud = new List<string>();
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            frames++;
            var kind = match.KindOf(mark);
            if (match.Ended) (ending, endBytes) = (kind, bytes);
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {kind}{(match.Ended ? ", the end" : "")}: {bytes} B");
        });

        var report = $"{frames} frames, the last {ending} with {endBytes} B; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.True(match.Ended, report);
        Assert.True((ending & AllBotMatch.FrameKind.Destroyed) != 0, report);
        Assert.True(loud.Count == 0, report);
    }

    /// <summary>
    /// What a battle does first only late in a fight finds its room made as the arena was made, on whichever thread
    /// plays it: the seat's first use of each of its power-ups (an area shield's buffer of the colliders around it, the
    /// list of the enemy bots that may answer), a drone's first target (its call's kept arguments) and a smash's end (a
    /// remote call whose handler takes more values than any before it). Played on a thread of its own, so that what
    /// earlier matches made for the test's thread hides nothing; each is measured alone, once the countdown is over.
    /// </summary>
    [Fact]
    public void First_uses_in_a_battle_on_a_fresh_thread_allocate_nothing()
    {
        var loud = new List<string>();
        var done = new List<string>();
        onFreshThread(() =>
        {
            using var match = new AllBotMatch(0, GameMode.SKIRMISH, 1);
            while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
            var me = SessionPlayerManager.instance!.myPlayer!;
            for (var i = 0; i < 10 * AllBotMatch.FramesPerSecond && (me.pControl is not { isDead: false } || SpawnManager.instance!.robotsSpawning > 0); i++)
                match.Step();
            var seat = me.pControl!;
            var bot = Array.Find(GameObject.FindObjectsOfType<PlayerControl>(), r => r != seat && !r.isDead && r._photonView?.View is not null)!;
            Assert.Equal(0, match.Seat.PowerUpsUsed);

            void measure(string what, Action act)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                act();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                done.Add(what);
                if (bytes != 0) loud.Add($"{what}: {bytes} B");
                match.Step();
            }

            withoutBackgroundCollections(() =>
            {
                foreach (var kind in HumanLikeSeat.Slots) measure($"the seat's {kind}", () => seat.GeneratePowerUp(kind));
                measure("a drone's target", () => bot.SetDroneTarget(me.id));
                measure("a smash's end", () => PlayerControl.finishSmashAbility!(bot, bot.owner?.id ?? 0, new Vector3(0f, 5000f, 0f)));
            });
        });

        var report = $"measured {string.Join(", ", done)}; allocated: {string.Join("; ", loud)}";
        _output.WriteLine(report);
        Assert.Equal(HumanLikeSeat.Slots.Length + 2, done.Count);
        Assert.True(loud.Count == 0, report);
    }

    // Runs on a new thread, whose thread-static state nothing made before, with the room a match's deep calls need.
    private static void onFreshThread(Action run)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { run(); }
            catch (Exception e) { failure = e; }
        }, 64 * 1024 * 1024);
        thread.Start();
        thread.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    #endregion

    #region Every frame

    /// <summary>
    /// Every frame of a warm battle allocates nothing, whatever it does: a kill, its loot and report, a death, a robot
    /// coming back, a power-up or ability brought in, a remote call's first run. What a battle does only now and then
    /// finds its room made before the battle: a remote call's handlers compiled as its view was registered, a body's
    /// and a loot item's room for what hangs from them, a raider's glow with room for its paint job's textures, a kept
    /// copy's particle systems counted in a kept list, the loot's countdown texts and names, a participant's room keys.
    /// </summary>
    [Theory]
    // A raider coming back (its glow's values), the player's kills dropping loot and a dark cloud, a health power-up
    // hung on a body that already holds many parts.
    [InlineData(0, GameMode.SKIRMISH, 1)]
    [InlineData(0, GameMode.SKIRMISH, 2)]
    [InlineData(1, GameMode.ASSAULT, 1)]
    public void Every_frame_of_a_warm_battle_allocates_nothing(int stage, GameMode mode, int seed)
    {
        using var match = warmMatch(stage, mode, seed);
        var session = match.Session!;
        var kills0 = session.teamAKillCount + session.teamBKillCount;
        var frames = 0;
        var loud = new List<string>();
        forEachMeasuredFrame(match, (mark, bytes) =>
        {
            frames++;
            if (bytes != 0) loud.Add($"{Time.GameTime:0.00} s {match.KindOf(mark)}: {bytes} B");
        });

        var kills = session.teamAKillCount + session.teamBKillCount - kills0;
        var report = $"{kills} kills in {frames} frames; frames that allocated: {string.Join("; ", loud.Take(20))}";
        _output.WriteLine(report);
        Assert.True(kills >= 5, report);
        Assert.True(loud.Count == 0, report);
    }

    #endregion

    // Counted down and 60 s into the battle.
    private static AllBotMatch warmMatch(int stage, GameMode mode, int seed)
    {
        var match = new AllBotMatch(stage, mode, seed);
        try
        {
            while (match.State == GameState.WAIT_FOR_PLAY) match.Step();
            warm(match);
            return match;
        }
        catch
        {
            match.Dispose();
            throw;
        }
    }

    // Warm: the shot pools grow to what the fight needs and every kind of robot has come back once.
    private static void warm(AllBotMatch match)
    {
        for (var i = 0; i < 60 * AllBotMatch.FramesPerSecond; i++) match.Step();
    }

    // 90 s of frames, each told with its mark and what it allocated on the game thread, measured without background
    // collections.
    private static void forEachMeasuredFrame(AllBotMatch match, Action<AllBotMatch.FrameMark, long> frame) =>
        withoutBackgroundCollections(() =>
        {
            for (var i = 0; i < 90 * AllBotMatch.FramesPerSecond && !match.Ended; i++)
            {
                var mark = match.Mark();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                match.Step();
                frame(mark, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
        });

    // The measured frames, with no background collection meanwhile: one that ends in a frame charges the thread's
    // counter with the unused rest of its allocation buffer, though the frame allocated nothing.
    private static void withoutBackgroundCollections(Action measure)
    {
        var latency = GCSettings.LatencyMode;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Batch;
            // Waits for a background collection under way to end, before the first measured frame.
            GC.Collect();
            measure();
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
    }
}
