namespace Platform.Storage;

/// <summary>The persistent key-value store of 32-bit integers that the game keeps its settings in.</summary>
public interface IPreferenceStore
{
    /// <summary>False while changes last only until the program ends, because they cannot be written where settings live.</summary>
    bool IsSaving { get; }

    /// <summary>Raised once, on the thread of the change that found it out, when the store stops saving.</summary>
    GameEvent SavingStopped { get; }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent. Never creates the key.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>Creates or overwrites the key; visible to the next read at once.</summary>
    void SetInt(string key, int value);
}
