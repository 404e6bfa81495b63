namespace Skyline.Platform;

/// The game's one seeded random source. Whole-number ranges include both ends; real ranges can return either bound.
public sealed class GameRandom
{
    private Random random;

    public int Seed { get; private set; }

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// A whole number from min to max, both included (the order of the bounds does not matter).
    public int Range(int min, int max)
    {
        if (min > max) (min, max) = (max, min);
        return (int)random.NextInt64(min, (long)max + 1);
    }

    /// A real number from min to max, both bounds possible.
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // Scaling by a value in [0, 1] (both ends reachable) rather than [0, 1).
        double t = random.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
        return (float)(min + (max - min) * t);
    }

    /// A real number from 0 to 1, both included.
    public float Value => Range(0f, 1f);

    /// A zero-based index below count (exclusive), for picking from lists.
    public int Index(int count) => count <= 0 ? 0 : random.Next(count);

    public bool Chance(float probability) => random.NextDouble() < probability;

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        double angle = random.NextDouble() * Math.PI * 2, r = Math.Sqrt(random.NextDouble());
        return new((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }

    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// Static access to the running engine's random source.
public static class Rand
{
    private static GameRandom R => Engine.Require().Random;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static int Index(int count) => R.Index(count);
    public static bool Chance(float probability) => R.Chance(probability);
}
