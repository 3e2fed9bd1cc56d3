using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Raylib;

/// <summary>
/// The computer's own voice on Windows, through its speech service (SAPI 5). COM is called through each interface's
/// table of function pointers, by hand: the build is trimmed, and code made at run time for COM's own wrappers has
/// crashed under Wine before. The voice lives on one worker thread of its own, which creates it, speaks and stops it
/// and lets it go; speaking is asynchronous, so even the worker only hands the words over. A language with no voice
/// installed is not spoken, as with eSpeak; with no speech service or no voice at all there is no voice.
/// </summary>
public sealed unsafe partial class SapiSpeechDevice : ISpeechDevice, IDisposable
{
    // Flags of ISpVoice::Speak.
    private const uint Async = 1; // SPF_ASYNC
    private const uint PurgeBeforeSpeak = 2; // SPF_PURGEBEFORESPEAK
    private const uint IsXml = 8; // SPF_IS_XML

    private const uint MultiThreaded = 0; // COINIT_MULTITHREADED
    private const uint AnyContext = 0x17; // CLSCTX_ALL
    private const string VoicesCategory = @"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Speech\Voices";

    // Slots in the function tables, counting IUnknown's three first.
    private const int ReleaseSlot = 2;
    private const int GetVoiceSlot = 19; // after ISpNotifySource's seven and ISpEventSource's three
    private const int SpeakSlot = 20;
    private const int SetVolumeSlot = 30;
    private const int SetIdSlot = 15; // after ISpDataKey's twelve
    private const int EnumTokensSlot = 18;
    private const int GetCountSlot = 8; // IEnumSpObjectTokens: Next, Skip, Reset, Clone, Item, GetCount

    private static readonly Guid s_voiceClass = new("96749377-3391-11D2-9EE3-00C04F797396");
    private static readonly Guid s_voiceInterface = new("6C44DF74-72B9-4992-A1EC-EF996E0422D4");
    private static readonly Guid s_categoryClass = new("A910187F-0C7A-45AC-92CC-59EDAFB77B53");
    private static readonly Guid s_categoryInterface = new("2D3D3845-39AF-4850-BBF9-40B49780011D");

    // Windows' language identifiers for each language, its home country's first; a voice for any of them will do.
    private static readonly Dictionary<string, int[]> s_languageIds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = [0x409, 0x809, 0xC09, 0x1009, 0x1409, 0x1809],
        ["de"] = [0x407, 0xC07, 0x807],
        ["fr"] = [0x40C, 0xC0C, 0x80C, 0x100C],
        ["es"] = [0xC0A, 0x40A, 0x80A],
        ["it"] = [0x410, 0x810],
        ["nl"] = [0x413, 0x813],
        ["pl"] = [0x415],
        ["pt"] = [0x816, 0x416],
        ["uk"] = [0x422],
    };

    private readonly object _gate = new();
    private readonly Log? _log;
    private readonly Thread? _worker;
    private readonly Dictionary<string, int?> _voiceFor = new(StringComparer.OrdinalIgnoreCase);
    private Request? _next;
    private bool _disposed;
    private volatile bool _noVoice;
    private volatile string? _failure;
    private bool _failureLogged;

    public SapiSpeechDevice(Log? log = null)
    {
        _log = log;
        if (!OperatingSystem.IsWindows())
        {
            _noVoice = true;
            return;
        }

        _worker = new Thread(Work) { IsBackground = true, Name = "Voice" };
        _worker.Start();
    }

    /// <summary>Until the worker has looked, a voice is taken to be there; finding none turns the switch off.</summary>
    public bool HasVoice => !_noVoice;

    /// <summary>The language identifiers a voice for <paramref name="language"/> may carry, best first; empty for one Windows has no name for.</summary>
    public static IReadOnlyList<int> LanguageIds(string language) =>
        s_languageIds.TryGetValue(string.IsNullOrWhiteSpace(language) ? "en" : language, out int[]? ids) ? ids : [];

    /// <summary>
    /// What is handed to the voice: the text, its markup characters escaped so it is said as written, inside a tag
    /// that asks for a voice of the language <paramref name="languageId"/>.
    /// </summary>
    public static string Markup(string text, int languageId)
    {
        ArgumentNullException.ThrowIfNull(text);
        var markup = new StringBuilder(text.Length + 40);
        markup.Append(CultureInfo.InvariantCulture, $"<voice required=\"Language={languageId:X}\">");
        foreach (char c in text)
        {
            markup.Append(c switch
            {
                '&' => "&amp;",
                '<' => "&lt;",
                '>' => "&gt;",
                '"' => "&quot;",
                '\'' => "&apos;",
                _ when char.IsControl(c) && c is not '\n' and not '\r' and not '\t' => " ",
                _ => c.ToString(),
            });
        }

        return markup.Append("</voice>").ToString();
    }

    public void Speak(string text, string language, float volume)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReportFailure();
        if (_noVoice || float.IsNaN(volume) || volume <= 0 || string.IsNullOrWhiteSpace(text))
        {
            Stop();
            return;
        }

        Hand(new Request(text, language, Math.Min(volume, 1)));
    }

    public void Stop()
    {
        ReportFailure();
        if (!_noVoice)
        {
            Hand(Request.Silence);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.Pulse(_gate);
        }

        _worker?.Join(TimeSpan.FromSeconds(2));
    }

    private void Hand(Request request)
    {
        lock (_gate)
        {
            // Only the latest wish counts: what was asked before it would be cut off at once anyway.
            _next = request;
            Monitor.Pulse(_gate);
        }
    }

    private void Work()
    {
        nint voice = 0, category = 0;
        bool initialised = false;
        try
        {
            initialised = CoInitializeEx(0, MultiThreaded) >= 0;
            if (CoCreateInstance(s_voiceClass, 0, AnyContext, s_voiceInterface, out voice) < 0 || voice == 0)
            {
                NoVoice("the speech service is missing");
                return;
            }

            // A voice with no voices installed has no default one either.
            nint token = 0;
            if (((delegate* unmanaged[Stdcall]<nint, nint*, int>)Slot(voice, GetVoiceSlot))(voice, &token) < 0 || token == 0)
            {
                NoVoice("no voice is installed");
                return;
            }

            Release(token);

            // Wine's speech service makes a voice and a default token but cannot speak: asking it for silence shows that
            // before the switch is ever offered.
            if (Speak(voice, string.Empty, PurgeBeforeSpeak) is int refused and < 0)
            {
                NoVoice(string.Create(CultureInfo.InvariantCulture, $"the speech service cannot speak: 0x{refused:X8}"));
                return;
            }

            category = VoiceCategory();
            while (Next() is { } request)
            {
                if (request == Request.Silence)
                {
                    Say(voice, string.Empty, PurgeBeforeSpeak);
                }
                else if (VoiceFor(category, request.Language) is { } languageId)
                {
                    ((delegate* unmanaged[Stdcall]<nint, ushort, int>)Slot(voice, SetVolumeSlot))(voice, (ushort)Math.Round(request.Volume * 100));
                    Say(voice, Markup(request.Text, languageId), PurgeBeforeSpeak | IsXml);
                }
                else
                {
                    // No voice speaks this language: quiet, rather than the words in another language's voice.
                    Say(voice, string.Empty, PurgeBeforeSpeak);
                }
            }

            Say(voice, string.Empty, PurgeBeforeSpeak);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            NoVoice(e.Message);
        }
        finally
        {
            Release(category);
            Release(voice);
            if (initialised)
            {
                CoUninitialize();
            }
        }
    }

    private Request? Next()
    {
        lock (_gate)
        {
            while (_next is null && !_disposed)
            {
                Monitor.Wait(_gate);
            }

            if (_disposed)
            {
                return null;
            }

            Request request = _next!;
            _next = null;
            return request;
        }
    }

    private void Say(nint voice, string text, uint flags)
    {
        int result = Speak(voice, text, flags);
        if (result < 0)
        {
            // Reported once; the next utterance is tried all the same.
            _failure ??= string.Create(CultureInfo.InvariantCulture, $"speaking failed with 0x{result:X8}");
        }
    }

    private static int Speak(nint voice, string text, uint flags)
    {
        fixed (char* words = text)
        {
            return ((delegate* unmanaged[Stdcall]<nint, char*, uint, uint*, int>)Slot(voice, SpeakSlot))(voice, words, flags | Async, null);
        }
    }

    // The list of installed voices, to ask which languages they speak; 0 where it cannot be had, and then each
    // language is simply asked for in the markup.
    private static nint VoiceCategory()
    {
        if (CoCreateInstance(s_categoryClass, 0, AnyContext, s_categoryInterface, out nint category) < 0 || category == 0)
        {
            return 0;
        }

        fixed (char* id = VoicesCategory)
        {
            if (((delegate* unmanaged[Stdcall]<nint, char*, int, int>)Slot(category, SetIdSlot))(category, id, 0) >= 0)
            {
                return category;
            }
        }

        Release(category);
        return 0;
    }

    private int? VoiceFor(nint category, string language)
    {
        if (_voiceFor.TryGetValue(language, out int? known))
        {
            return known;
        }

        int? found = null;
        foreach (int id in LanguageIds(language))
        {
            if (category == 0 || Installed(category, id))
            {
                found = id;
                break;
            }
        }

        _voiceFor[language] = found;
        return found;
    }

    private static bool Installed(nint category, int languageId)
    {
        nint list = 0;
        fixed (char* wanted = $"Language={languageId:X}")
        {
            if (((delegate* unmanaged[Stdcall]<nint, char*, char*, nint*, int>)Slot(category, EnumTokensSlot))(category, wanted, null, &list) < 0 || list == 0)
            {
                return false;
            }
        }

        uint count = 0;
        int result = ((delegate* unmanaged[Stdcall]<nint, uint*, int>)Slot(list, GetCountSlot))(list, &count);
        Release(list);
        return result >= 0 && count > 0;
    }

    private void NoVoice(string why)
    {
        _failure = why;
        _noVoice = true;
    }

    // Called on the frame's thread, where the log may be written.
    private void ReportFailure()
    {
        if (_failure is { } failure && !_failureLogged)
        {
            _failureLogged = true;
            _log?.Info(_noVoice ? $"No voice to read aloud ({failure})." : $"The voice could not speak ({failure}).", "speech");
        }
    }

    private static void* Slot(nint comObject, int slot) => (*(void***)comObject)[slot];

    private static void Release(nint comObject)
    {
        if (comObject != 0)
        {
            ((delegate* unmanaged[Stdcall]<nint, uint>)Slot(comObject, ReleaseSlot))(comObject);
        }
    }

    [LibraryImport("ole32.dll")]
    private static partial int CoInitializeEx(nint reserved, uint flags);

    [LibraryImport("ole32.dll")]
    private static partial int CoCreateInstance(in Guid classId, nint outer, uint context, in Guid interfaceId, out nint instance);

    [LibraryImport("ole32.dll")]
    private static partial void CoUninitialize();

    private sealed record Request(string Text, string Language, float Volume)
    {
        public static readonly Request Silence = new(string.Empty, string.Empty, 0);
    }
}
