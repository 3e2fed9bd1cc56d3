using BenchmarkDotNet.Running;

// "feedback [SECONDS]" times the feedback service under concurrent senders; "report-memory [ANSWERS]" measures the
// memory a report adds; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "feedback")
{
    await Bench.FeedbackLatency.RunAsync(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "report-memory")
{
    Bench.ReportMemory.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Bench.FeedbackLatency).Assembly).Run(args);
