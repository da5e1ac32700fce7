namespace Engine;

/// <summary>
/// Where the platform layer (and content built from a fixed seed, such as generated
/// geometry) gets its generators: each caller keeps a stream of its own, apart from the
/// game's gameplay draws, so building a model or shaking a camera never moves the draws a
/// seeded run replays. Every generator of the engine is made here.
/// </summary>
public static class RandomSource
{
    /// <summary>A generator whose draws repeat for the same <paramref name="seed"/>.</summary>
    public static Random Seeded(int seed) => new(seed);

    /// <summary>A generator seeded from the system (differs on every call and launch).</summary>
    public static Random Unseeded() => new();
}
