using System.Globalization;
using System.Text.Json;

namespace GameKit;

/// <summary>
/// What the settings file may hold after any play: only the game's own keys, each with a value the game itself
/// writes through its controls. Whatever a child does, nothing else may end up in the file.
/// </summary>
public static class StoredSettings
{
    private static readonly int[] OffOn = [0, 1];

    /// <summary>Every value the game can store, by key: the switches, the panel's choices and the settings bar's.</summary>
    public static IReadOnlyDictionary<string, int[]> Allowed { get; } = new Dictionary<string, int[]>(StringComparer.Ordinal)
    {
        [Settings.NumberOfQuestions.Key] = [25, 30, 35, 40, 45, 50],
        [Settings.SecondsPerQuestion.Key] = [0, 6, 8, 10, 12, 14],
        [Settings.PracticeQuestionEnabled.Key] = OffOn,
        [Settings.PlayerUsingCustomSettings.Key] = [1],

        // The position of the seconds row's notch, one per seconds button.
        [Settings.TimerSwitch.Key] = [0, 1, 2, 3, 4, 5],
        [Settings.Sound.Key] = OffOn,
        [Settings.KeypadPlacement.Key] = OffOn,
        [Settings.PractiseWeakFacts.Key] = OffOn,

        // 0 follows the system; 1 English, then German, French, Spanish, Italian, Dutch, Polish, Portuguese, Ukrainian.
        [Settings.Language.Key] = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9],
        [Settings.ReadAloud.Key] = OffOn,
    }.Concat(Enum.GetNames<TimesTables>().Select(table => KeyValuePair.Create(table, OffOn))).ToDictionary(StringComparer.Ordinal);

    /// <summary>What is wrong with a settings file's text, one line each; none for a file the game could have written.</summary>
    public static List<string> Problems(string json)
    {
        var problems = new List<string>();
        foreach (string key in Settings.Keys.Where(k => !Allowed.ContainsKey(k)))
        {
            problems.Add($"the game stores \"{key}\", for which no allowed values are listed here");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problems.Add($"the file is not JSON: {e.Message}");
            return problems;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the file holds a {doc.RootElement.ValueKind}, not an object");
                return problems;
            }

            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                if (!Allowed.TryGetValue(property.Name, out int[]? values))
                {
                    problems.Add($"\"{property.Name}\" is not a key of the game");
                }
                else if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    problems.Add($"\"{property.Name}\" holds {property.Value.GetRawText()}, not a whole number");
                }
                else if (!values.Contains(value))
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"\"{property.Name}\" holds {value}, which the game never writes (it writes {string.Join(", ", values)})"));
                }
            }
        }

        return problems;
    }
}
