/*
 * Checks the engine's scalar, angle and rotation helpers and its random number source against
 * hand-worked values. Two tables pair a computed result with its expected one, and a short theory
 * per result type compares each row within a shared tolerance. The calls run while a table is
 * being built, so a helper that throws breaks the whole table and not just its own row. Euler
 * angles are then checked by a round trip, and the random source by comparing streams with equal
 * seeds and streams with none.
 */
using System.Numerics;

namespace Zorbex.Engine.Tests.Math;

public class MathxTests
{
    /// <summary>
    /// Absolute tolerance, in the unit of the row: degrees for angles, plain length for vectors.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Results are compared as plain numbers, not modulo a turn. The lerpAngle row from 350 to 10
    /// therefore expects 360: the shorter arc is +20, half of it is 10, and 350 + 10 is left
    /// unwrapped. An answer of 0 would be the same direction but would fail.
    /// </summary>
    public static TheoryData<string, float, float> Scalars => new()
    {
        // the rule, what it gives, what it must give
        { "lerp clamps t above 1", Mathx.Lerp(0f, 10f, 1.5f), 10f },
        { "lerp clamps t below 0", Mathx.Lerp(0f, 10f, -1f), 0f },
        { "lerp midway", Mathx.Lerp(2f, 4f, 0.5f), 3f },
        { "moveTowards short step", Mathx.MoveTowards(0f, 10f, 3f), 3f },
        { "moveTowards never overshoots", Mathx.MoveTowards(9f, 10f, 3f), 10f },
        { "moveTowards downward", Mathx.MoveTowards(10f, 0f, 4f), 6f },
        { "lerpAngle takes the shorter arc across 0", Mathx.LerpAngle(350f, 10f, 0.5f), 360f },
        { "lerpAngle plain", Mathx.LerpAngle(10f, 30f, 0.5f), 20f },
        { "lerpAngle clamps t", Mathx.LerpAngle(0f, 90f, 2f), 90f },
        { "deltaAngle wraps positive", Mathx.DeltaAngle(350f, 10f), 20f },
        { "deltaAngle wraps negative", Mathx.DeltaAngle(10f, 350f), -20f },
        { "deltaAngle half turn is +180", Mathx.DeltaAngle(0f, 180f), 180f },
        { "deltaAngle beyond a turn", Mathx.DeltaAngle(0f, 725f), 5f },
        { "ease at rate k", Mathx.Ease(0f, 10f, 5f, 0.1f), 5f },
        { "ease clamps k dt at 1", Mathx.Ease(0f, 10f, 50f, 0.1f), 10f },
        { "round half to even down", Mathx.RoundToInt(2.5f), 2f },
        { "round half to even up", Mathx.RoundToInt(3.5f), 4f },
        { "round negative half to even", Mathx.RoundToInt(-2.5f), -2f },
        { "round plain", Mathx.RoundToInt(2.51f), 3f },
        { "angle between axes", Mathx.Angle(Vector3.UnitX, Vector3.UnitY), 90f },
        { "angle of opposites", Mathx.Angle(Vector3.UnitX, -Vector3.UnitX), 180f },
        { "angle with a zero vector is 0", Mathx.Angle(Vector3.Zero, Vector3.UnitY), 0f },
        { "angle with a degenerate vector is 0", Mathx.Angle(new Vector3(1e-16f, 0, 0), Vector3.UnitY), 0f },
        { "angle clamps rounding above 1", Mathx.Angle(new Vector3(1, 1, 1), new Vector3(1, 1, 1)), 0f },
        { "signed angle about up", Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 90f },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Rules(string rule, float actual, float expected)
    {
        // A NaN result fails too, since no comparison with NaN is true.
        Assert.True(MathF.Abs(actual - expected) < Eps, $"{rule}: {actual} != {expected}");
    }

    /// <summary>
    /// Angles are in degrees, passed as x, y, z. In "euler order z then x" the roll takes right to
    /// up and the pitch then takes up to forward, giving UnitZ; with the pitch first, right would
    /// stay put and the roll would leave it at up. The last row is no rotation and sits here
    /// because it yields a vector.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Directions => new()
    {
        // a rotation applied to a direction, and where it must point (x right, y up, z forward)
        { "yaw +90 turns forward to right", Mathx.Rotate(Mathx.Euler(0, 90, 0), Vector3.UnitZ), Vector3.UnitX },
        { "pitch +90 turns forward down", Mathx.Rotate(Mathx.Euler(90, 0, 0), Vector3.UnitZ), -Vector3.UnitY },
        { "roll +90 turns right up", Mathx.Rotate(Mathx.Euler(0, 0, 90), Vector3.UnitX), Vector3.UnitY },
        // z first, then x, then y: each case comes out elsewhere in any other order
        { "euler order z then y", Mathx.Rotate(Mathx.Euler(0, 90, 90), Vector3.UnitX), Vector3.UnitY },
        { "euler order z then x", Mathx.Rotate(Mathx.Euler(90, 0, 90), Vector3.UnitX), Vector3.UnitZ },
        { "euler order x then y", Mathx.Rotate(Mathx.Euler(90, 90, 0), Vector3.UnitY), Vector3.UnitX },
        { "lookRotation forward", Mathx.Rotate(Mathx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY), Vector3.UnitZ), Vector3.Normalize(new Vector3(1, 0, 1)) },
        { "lookRotation keeps up", Mathx.Rotate(Mathx.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY), Vector3.UnitY), Vector3.UnitY },
        { "lookRotation straight up is defined", Mathx.Rotate(Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY), Vector3.UnitZ), Vector3.UnitY },
        { "slerp clamps t", Mathx.Rotate(Mathx.Slerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), 3f), Vector3.UnitZ), Vector3.UnitX },
        { "slerp halfway", Mathx.Rotate(Mathx.Slerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), 0.5f), Vector3.UnitZ), Vector3.Normalize(new Vector3(1, 0, 1)) },
        { "fromTo", Mathx.Rotate(Mathx.FromToRotation(Vector3.UnitX, Vector3.UnitZ), Vector3.UnitX), Vector3.UnitZ },
        { "fromTo opposite", Mathx.Rotate(Mathx.FromToRotation(Vector3.UnitY, -Vector3.UnitY), Vector3.UnitY), -Vector3.UnitY },
        { "moveTowards vector", Mathx.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 4f), new Vector3(4, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void RotationRules(string rule, Vector3 actual, Vector3 expected)
    {
        Assert.True(Vector3.Distance(actual, expected) < Eps, $"{rule}: {actual} != {expected}");
    }

    /// <summary>
    /// The pitches used all lie within 90 degrees of level (350 counts as -10, 300 as -60), so the
    /// three angles can be recovered one by one. A pitch of 100 would describe the same rotation as
    /// 80 with yaw and roll each turned by 180, and the checks per axis would fail on a correct
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 270f, 5f)]
    [InlineData(300f, 120f, 0f)]
    public void EulerAnglesRoundTripInto0To360(float x, float y, float z)
    {
        var back = Mathx.ToEuler(Mathx.Euler(x, y, z));
        // The upper bound keeps 360 itself out: a full turn has to come back as 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 359.9999f));
        // Compares the rotations as a whole, apart from which angles describe them.
        Assert.True(Mathx.Angle(Mathx.Euler(back), Mathx.Euler(x, y, z)) < 0.01f, $"{back}");
        // The difference is taken around the circle, so 359.999 returned for 0 counts as 0.001 off
        // and not as nearly a full turn.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(back.X, x)) < 0.01f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(back.Y, y)) < 0.01f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(back.Z, z)) < 0.01f);
    }

    [Fact]
    public void SeededRandomRepeatsAndKeepsItsRanges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray draws the numbers once. Left lazy, the sequence would draw new ones from the
        // stream at each later pass, and the checks below would see different values.
        var ints = Enumerable.Range(0, 2000).Select(_ => a.Range(0, 3)).ToArray();
        Assert.Equal(ints, Enumerable.Range(0, 2000).Select(_ => b.Range(0, 3)));
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().Order());    // max is exclusive
        // An empty range gives back its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        var floats = Enumerable.Range(0, 2000).Select(_ => a.Range(1f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));           // both ends inclusive
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(a.InsideUnitSphere.Length() <= 1f));
    }

    [Fact]
    public void UnseededRandomsMadeTogetherDrawApart()
    {
        // Two games started in the same millisecond (a family's two devices, a test's two players) must
        // not draw the same default names and the same battles.
        var streams = Enumerable.Range(0, 8).Select(_ => new GameRandom()).ToArray();
        // Six draws joined into one string make a key per stream, so a single number that two
        // streams happen to share does not fail the test.
        var draws = streams.Select(r => string.Join(",", Enumerable.Range(0, 6).Select(_ => r.Range(0, int.MaxValue)))).ToArray();
        Assert.Equal(draws.Length, draws.Distinct().Count());
    }
}
