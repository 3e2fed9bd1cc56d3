using System.Text;
using DesktopTests.Window;
using Platform;
using VorlaProgress;
using Xunit.Abstractions;

namespace DesktopTests;

/// <summary>
/// The real game compiles no code of its own making at run time on its way through a quiz to a saved report: Windows
/// builds under write-xor-execute memory (Wine among them) have crashed finalizing such code, and a child or a parent
/// must never lose the game to it. The runtime's trace of the methods it compiles shows any such code by its class.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RuntimeCodeWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _home = Path.Combine(Path.GetTempPath(), "times-tables-emit-" + Guid.NewGuid().ToString("N")[..12]);

    public RuntimeCodeWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [WindowFact]
    public void A_quiz_played_and_a_report_saved_compile_no_dynamic_method()
    {
        string settings = Path.Combine(_home, "times-tables", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, ShortQuiz.Settings);

        string trace = Path.Combine(_home, "jit.nettrace");
        string dump = Path.Combine(_home, "layout.json");
        var environment = new Dictionary<string, string?>
        {
            ["DOTNET_EnableEventPipe"] = "1",
            ["DOTNET_EventPipeOutputPath"] = trace,
            // The runtime's provider, its JIT keyword, verbose: one event per method compiled, with its class and name.
            ["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x10:5",
        };
        using (GameProcess game = GameProcess.Start(_output, ["--screen", "Menu", "--layout-dump", dump], name: "emit", environment: environment, configHome: _home, ready: g => g.WaitForEvent("scene Menu")))
        {
            game.WaitForWindow();
            ShortQuiz.PlayThenSaveReport(game, dump);
            Assert.Equal($"report saved 3 answers in {game.DocumentsFolder}", game.WaitForEvent("report saved "));
            Assert.Equal(0, game.EndGracefully());
        }

        IReadOnlyList<string> made = DynamicMethods(File.ReadAllBytes(trace));
        Assert.True(made.Count == 0, "compiled at run time:\n" + string.Join("\n", made));
    }

    /// <summary>
    /// The names the trace gives methods of the runtime's "dynamicClass" (Reflection.Emit and compiled expressions),
    /// each once. Names are UTF-16 strings, each after its class.
    /// </summary>
    private static List<string> DynamicMethods(byte[] trace)
    {
        byte[] marker = Encoding.Unicode.GetBytes("dynamicClass\0");
        var found = new List<string>();
        for (int at = trace.AsSpan().IndexOf(marker); at >= 0;)
        {
            int start = at + marker.Length;
            int end = start;
            while (end + 1 < trace.Length && (trace[end] | trace[end + 1]) != 0)
            {
                end += 2;
            }

            string name = Encoding.Unicode.GetString(trace, start, end - start);
            // Marshalling stubs are the runtime's own; the event attributes' setters are read by the tracing itself.
            if (!name.StartsWith("IL_STUB", StringComparison.Ordinal) && !name.StartsWith("InvokeStub_EventAttribute.", StringComparison.Ordinal) && !found.Contains(name))
            {
                found.Add(name);
            }

            int next = trace.AsSpan(end).IndexOf(marker);
            at = next < 0 ? -1 : end + next;
        }

        return found;
    }
}
