namespace Platform.Storage;

/// <summary>Preferences that live only as long as the process: for tests, and for when nothing can be saved.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>True for tests, which stand it in for a store that saves; false where the program found nowhere to save.</summary>
    public bool IsSaving { get; init; } = true;

    /// <summary>Never raised: whether it saves is fixed when it is made.</summary>
    public GameEvent SavingStopped { get; } = new();

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }
}
