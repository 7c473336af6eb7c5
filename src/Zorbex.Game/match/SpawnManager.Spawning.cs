namespace Zorbex.Game.Match;

// Which robots are on their way in: a spawn takes a frame for the body and one for each gun.
public sealed partial class SpawnManager
{
    /// <summary>Robots whose spawn has begun and not yet run to its end (a spawn stopped with its manager stays counted).</summary>
    public int robotsSpawning { get; private set; }

    private SpawnInProgress beginSpawn()
    {
        robotsSpawning++;
        return new SpawnInProgress(this);
    }

    // Ends the count when the spawn routine returns, at its end or an early break.
    private readonly struct SpawnInProgress(SpawnManager spawner) : IDisposable
    {
        public void Dispose() => spawner.robotsSpawning--;
    }
}
