namespace Quarry.Platform.Hosting;

/// <summary>The one random source of a run; the same seed gives the same sequence in every process.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A uniform integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
