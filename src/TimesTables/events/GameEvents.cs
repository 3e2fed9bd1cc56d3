using Platform;

/// <summary>
/// What the game tells the world as it runs, one line per event, in release builds as in debug ones: the
/// channel that tools and window tests watch. Lines (numbers in the invariant culture):
/// <list type="bullet">
/// <item>"scene NAME": a scene is loaded and its components have started and run once, so it takes input;
/// lines its components report as they set themselves up ("quiz", the first "menu") come before it</item>
/// <item>"quiz N questions[ after a practice question], S s each" or "..., no countdown", with ", weak facts first" at the
/// end when the pool was drawn weak facts first: the pool is built</item>
/// <item>"question I X x Y": a question is announced (I is its number from 1, or "practice")</item>
/// <item>"ready I": the intermission is over and the answer is taken</item>
/// <item>"answer I X x Y "GIVEN" right|wrong": an answer is recorded</item>
/// <item>"history saved N answers" or "history not saved": the finished quiz is kept (or could not be); said once the
/// save is really done, which with a history file is on a worker after the board appears</item>
/// <item>"paused" (the pause control or Escape), "paused, window out of view" (the window was minimised or lost
/// the focus during the quiz), "resumed": the pause card shows or goes</item>
/// <item>"board R right out of N": the results board shows its totals</item>
/// <item>"marker X x Y: answers A, correct C": a marker on the board is shown</item>
/// <item>"menu tables ...; questions ...": the menu's controls after they set themselves up and after each change</item>
/// <item>"popup NAME shown": a popup (named after its template) is shown and registered</item>
/// <item>"popup NAME ended": a popup's closing animation has ended and it goes</item>
/// <item>"gate asks A, B, C": the adult gate has drawn a sequence; the texts of the buttons to tap, in order, each
/// to be tapped twice (as many times as the gate asks)</item>
/// <item>"gate passed" or "gate failed": the adult gate has validated the taps</item>
/// <item>"feedback sent; form keeps E + M characters" or "feedback failed: REASON; form keeps E + M characters":
/// the feedback form has the service's answer and shows it; REASON is "no connection", "time-out", "status CODE",
/// "redirect", "reply too large" or "not set up"; E and M are the lengths of the e-mail address and the message the form now holds (never their
/// text). "...; form closed" in place of the lengths when the form was closed before the answer came</item>
/// <item>"mastery 2 x 3 known, 7 x 8 learning, 9 x 2 slow" (every fact asked, in table order) or "mastery nothing asked
/// yet": the mastery map has read the history and shows it</item>
/// <item>"report saved N answers in FOLDER" or "report not saved": the parents' corner saved the report (or could not)</item>
/// <item>"history forgotten" or "history not forgotten": the history was cleared (or could not be)</item>
/// <item>"language CODE" ("en", "de", "uk"...): the language the game shows, at start and after each change</item>
/// <item>"said "TEXT"": read aloud handed TEXT to the voice (a question in words, "Time's up!", the result)</item>
/// <item>"profiles N": how many children have a profile on the machine, as the program starts</item>
/// <item>"profile NAME chosen", "profile NAME added", "profile NAME removed": a child plays from now on, joins the list,
/// or leaves it with their settings and history</item>
/// </list>
/// </summary>
public sealed class GameEvents
{
    private static readonly RuntimeLocal<GameEvents> PerRuntime = new();

    /// <summary>Raised with every line.</summary>
    public GameEvent<string> Reported { get; } = new();

    /// <summary>The channel of a runtime, made on first use.</summary>
    public static GameEvents Of(Runtime runtime)
    {
        GameEvents? events = PerRuntime.Get(runtime);
        if (events is null)
        {
            events = new GameEvents();
            PerRuntime.Set(runtime, events);
        }

        return events;
    }

    /// <summary>Whether anything listens, so that reporters with a cost can skip building their line.</summary>
    public static bool IsWatched(Runtime runtime) => PerRuntime.Get(runtime) is { Reported.Count: > 0 };

    public static void Report(Runtime runtime, string line)
    {
        VorlaStandardClasses.VorlaDebug.Log(line);
        PerRuntime.Get(runtime)?.Reported.Raise(line);
    }
}
