using System.Diagnostics;
using System.Globalization;
using GameKit;
using Platform;
using TimesTablesApp.Screens;
using VorlaProgress;

namespace Bench;

/// <summary>
/// The memory a saved report adds to the game, which an allocation count cannot tell: the process's resident memory
/// is sampled every few milliseconds while one report is saved from a history of the given size, and the highest
/// sample is set against the resident memory just before.
/// </summary>
public static class ReportMemory
{
    public static void Run(string[] args)
    {
        int answers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        using (BenchHistory bench = BenchHistory.Open(copyFrom: HistorySizeBenchmark.Built(answers)))
        {
            HeadlessGame game = bench.Game;

            // One report first, so what is measured is the report's own memory, not the code and caches it loads once.
            _ = ProgressReport.Save(game.Runtime, MapPicture.Build) ?? throw new InvalidOperationException("No report.");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            using Process self = Process.GetCurrentProcess();
            self.Refresh();
            long before = self.WorkingSet64, highest = before;
            using var done = new ManualResetEventSlim();
            var sampler = new Thread(() =>
            {
                while (!done.IsSet)
                {
                    self.Refresh();
                    highest = Math.Max(highest, self.WorkingSet64);
                    done.Wait(2);
                }
            });
            sampler.Start();
            var clock = Stopwatch.StartNew();
            ReportFiles files = ProgressReport.Save(game.Runtime, MapPicture.Build) ?? throw new InvalidOperationException("No report.");
            clock.Stop();
            done.Set();
            sampler.Join();

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{files.Answers} answers: report saved in {clock.Elapsed.TotalSeconds:0.00} s; resident memory {before / 1048576.0:0.0} MiB before, at most {highest / 1048576.0:0.0} MiB while saving: {(highest - before) / 1048576.0:0.0} MiB added"));
        }
    }
}
