namespace Platform.Core;

/// <summary>The one seam through which the game draws random numbers, so tests can seed it.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [low, high); returns low when the range is empty.</summary>
    int Range(int low, int high);

    /// <summary>A fresh random 128-bit identifier.</summary>
    Guid NewId();
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public int Range(int low, int high) => high <= low ? low : _random.Next(low, high);

    public Guid NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        _random.NextBytes(bytes);
        return new Guid(bytes);
    }
}

public sealed class SystemRandom : IRandomSource
{
    public int Range(int low, int high) => high <= low ? low : Random.Shared.Next(low, high);

    public Guid NewId() => Guid.NewGuid();
}
