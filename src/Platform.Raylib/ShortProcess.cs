using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Runs a short-lived program and reads what it prints, straight through the C library (Linux and the BSDs). The
/// font lookup asks fontconfig this way on the window's preparation worker: System.Diagnostics.Process loads and
/// compiles its assembly, its pipe streams and the socket engine that reads them; the two faces' lookups took
/// 63 ms that way and 44 ms this way while the window opened, for answers fc-match gives in 8 ms each.
/// </summary>
internal static unsafe partial class ShortProcess
{
    private const int OutputLimit = 64 * 1024;
    private const int ReadFlags = 0; // O_RDONLY
    private const int WriteFlags = 1; // O_WRONLY
    private const int CloseOnExec = 0x80000; // O_CLOEXEC
    private const int SetProcessGroup = 0x02; // POSIX_SPAWN_SETPGROUP
    private const int SetSignalMask = 0x08; // POSIX_SPAWN_SETSIGMASK
    private const short PollIn = 0x001;
    private const int NoHang = 1; // WNOHANG
    private const int Kill = 9; // SIGKILL
    private const int Interrupted = 4; // EINTR

    // glibc's posix_spawn_file_actions_t is 80 bytes and posix_spawnattr_t 336, sigset_t 128; room to spare.
    private const int OpaqueBytes = 1024;

    /// <summary>Whether this way of running programs is there (elsewhere, callers use System.Diagnostics.Process).</summary>
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Runs <paramref name="program"/> (a path, or a name looked up in PATH) with its input and errors on
    /// /dev/null, and returns what it printed once it has exited with 0. Null when it fails, cannot be started
    /// (<paramref name="started"/> false), or is not done within <paramref name="timeout"/>; then it is killed
    /// with every process it started (its own process group), and <paramref name="timedOut"/> is true.
    /// </summary>
    public static string? Output(string program, IReadOnlyList<string> arguments, TimeSpan timeout, out bool started, out bool timedOut)
    {
        started = false;
        timedOut = false;
        if (!Available || Resolve(program) is not string path)
        {
            return null;
        }

        int* pipe = stackalloc int[2];
        if (Pipe2(pipe, CloseOnExec) != 0)
        {
            return null;
        }

        int readEnd = pipe[0], writeEnd = pipe[1];
        byte* actions = stackalloc byte[OpaqueBytes], attributes = stackalloc byte[OpaqueBytes], noSignals = stackalloc byte[OpaqueBytes];
        int pid = 0;
        using (var native = new NativeStrings([path, .. arguments], EnvironmentLines()))
        {
            FileActionsInit(actions);
            AttributesInit(attributes);
            try
            {
                fixed (byte* devNull = "/dev/null\0"u8)
                {
                    // dup2 leaves the copy open across exec; every other descriptor of ours closes there.
                    FileActionsOpen(actions, 0, devNull, ReadFlags, 0);
                    FileActionsDup2(actions, writeEnd, 1);
                    FileActionsOpen(actions, 2, devNull, WriteFlags, 0);
                }

                // Its own process group, so a stuck program is ended with whatever it started; no signal blocked
                // from the thread that started it.
                SignalsEmpty(noSignals);
                AttributesSetMask(attributes, noSignals);
                AttributesSetGroup(attributes, 0);
                AttributesSetFlags(attributes, (short)(SetProcessGroup | SetSignalMask));
                if (Spawn(&pid, native.Program, actions, attributes, native.Arguments, native.Environment) != 0)
                {
                    pid = 0;
                }
            }
            finally
            {
                FileActionsDestroy(actions);
                AttributesDestroy(attributes);
                Close(writeEnd);
            }
        }

        if (pid == 0)
        {
            Close(readEnd);
            return null;
        }

        started = true;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        var output = new List<byte>();
        bool ended = ReadAll(readEnd, deadline, output);
        Close(readEnd);
        int status = 0;
        if (ended && WaitUntil(pid, deadline, &status))
        {
            // Exited by itself with 0: WIFEXITED and WEXITSTATUS as glibc packs them.
            return (status & 0x7f) == 0 && ((status >> 8) & 0xff) == 0 ? System.Text.Encoding.UTF8.GetString(output.ToArray()) : null;
        }

        timedOut = true;
        _ = KillProcess(-pid, Kill);
        _ = WaitPid(pid, &status, 0);
        return null;
    }

    // Until the pipe's end (every process holding it has let go) or the deadline; false at the deadline.
    private static bool ReadAll(int fd, long deadline, List<byte> output)
    {
        byte* buffer = stackalloc byte[4096];
        PollFd poll = new() { Fd = fd, Events = PollIn };
        while (true)
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                return false;
            }

            int ready = Poll(&poll, 1, (int)Math.Min(left, int.MaxValue));
            if (ready < 0 && Marshal.GetLastPInvokeError() == Interrupted)
            {
                continue;
            }

            if (ready == 0)
            {
                return false;
            }

            if (ready < 0)
            {
                return true;
            }

            nint n = Read(fd, buffer, 4096);
            if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted)
            {
                continue;
            }

            if (n <= 0)
            {
                return true;
            }

            if (output.Count < OutputLimit)
            {
                output.AddRange(new ReadOnlySpan<byte>(buffer, (int)n));
            }
        }
    }

    private static bool WaitUntil(int pid, long deadline, int* status)
    {
        while (true)
        {
            int got = WaitPid(pid, status, NoHang);
            if (got == pid)
            {
                return true;
            }

            if (got < 0 && Marshal.GetLastPInvokeError() != Interrupted)
            {
                // Reaped by someone else: not ours to judge, and nothing left to end.
                *status = 0xff00;
                return true;
            }

            if (Environment.TickCount64 >= deadline)
            {
                return false;
            }

            Thread.Sleep(1);
        }
    }

    private static string? Resolve(string program)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        if (program.Contains('/', StringComparison.Ordinal))
        {
            return File.Exists(program) ? program : null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
            {
                return candidate;
            }
        }

        return null;
    }

    // The environment as this process sees it (changes made through Environment included), as Process passes it.
    private static List<string> EnvironmentLines()
    {
        var lines = new List<string>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            lines.Add($"{entry.Key}={entry.Value}");
        }

        return lines;
    }

    /// <summary>Null-terminated UTF-8 copies of the program, its arguments and its environment, freed together.</summary>
    private sealed class NativeStrings : IDisposable
    {
        private readonly List<nint> _blocks = [];

        public NativeStrings(IReadOnlyList<string> arguments, IReadOnlyList<string> environment)
        {
            Arguments = Array(arguments);
            Environment = Array(environment);
            Program = ((byte**)Arguments)[0];
        }

        public byte* Program { get; }

        public nint Arguments { get; }

        public nint Environment { get; }

        public void Dispose()
        {
            foreach (nint block in _blocks)
            {
                NativeMemory.Free((void*)block);
            }
        }

        private nint Array(IReadOnlyList<string> strings)
        {
            var array = (byte**)NativeMemory.Alloc((nuint)(strings.Count + 1), (nuint)sizeof(nint));
            _blocks.Add((nint)array);
            for (int i = 0; i < strings.Count; i++)
            {
                array[i] = (byte*)Marshal.StringToCoTaskMemUTF8(strings[i]);
                _blocks.Add((nint)array[i]);
            }

            array[strings.Count] = null;
            return (nint)array;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", EntryPoint = "pipe2")]
    private static partial int Pipe2(int* fds, int flags);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int FileActionsInit(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int FileActionsDestroy(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addopen")]
    private static partial int FileActionsOpen(byte* actions, int fd, byte* path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_adddup2")]
    private static partial int FileActionsDup2(byte* actions, int fd, int target);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_init")]
    private static partial int AttributesInit(byte* attributes);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_destroy")]
    private static partial int AttributesDestroy(byte* attributes);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setflags")]
    private static partial int AttributesSetFlags(byte* attributes, short flags);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setpgroup")]
    private static partial int AttributesSetGroup(byte* attributes, int group);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setsigmask")]
    private static partial int AttributesSetMask(byte* attributes, byte* mask);

    [LibraryImport("libc", EntryPoint = "sigemptyset")]
    private static partial int SignalsEmpty(byte* set);

    [LibraryImport("libc", EntryPoint = "posix_spawn")]
    private static partial int Spawn(int* pid, byte* path, byte* actions, byte* attributes, nint arguments, nint environment);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "waitpid", SetLastError = true)]
    private static partial int WaitPid(int pid, int* status, int options);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int KillProcess(int pid, int signal);
}
