using System.Globalization;
using Platform;
using Platform.Storage;

// Usage: StoreBurst <path> [last value]. Sets key "k<i % 20>" to i for i = 0..last, one save per change.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: StoreBurst <path> [last value]");
    return 2;
}

const int KeyCount = 20;
int last = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;

FilePreferenceStore store = FilePreferenceStore.Open(args[0], new Log(new ConsoleLogSink()));
for (int i = 0; i <= last; i++)
{
    store.SetInt($"k{i % KeyCount}", i);
    if (!store.IsSaving)
    {
        return 1;
    }

    // Every key has been written once, so from here on the file always holds all of them.
    if (i == KeyCount - 1)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}

Console.Out.WriteLine("done");
return 0;
