/*
 * Checks the text and language choices made for Windows speech without needing a Windows voice.
 * The static Markup and LanguageIds are called directly, so their results are compared as plain
 * values. The last test builds a real device and takes it through speaking and stopping with no
 * voice present.
 */
using Platform.Raylib;

namespace DesktopTests;

/// <summary>The Windows voice's part that runs anywhere: what it hands SAPI to say, and in which language.</summary>
public sealed class SapiSpeechDeviceTests
{
    /// <summary>
    /// The fifth row's text tries to close the voice element and open another; escaped, it stays
    /// words inside the single request. The last row holds a control character that XML 1.0
    /// forbids, which becomes a space, while the newline is kept.
    /// </summary>
    [Theory]
    [InlineData("seven times eight", 0x409, "<voice required=\"Language=409\">seven times eight</voice>")]
    [InlineData("sieben mal acht", 0x407, "<voice required=\"Language=407\">sieben mal acht</voice>")]
    [InlineData("Time's up!", 0xC0A, "<voice required=\"Language=C0A\">Time&apos;s up!</voice>")]
    [InlineData("<silence msec=\"9000\"/> & \"so\"", 0x40C, "<voice required=\"Language=40C\">&lt;silence msec=&quot;9000&quot;/&gt; &amp; &quot;so&quot;</voice>")]
    [InlineData("</voice><voice required=\"Language=411\">", 0x422, "<voice required=\"Language=422\">&lt;/voice&gt;&lt;voice required=&quot;Language=411&quot;&gt;</voice>")]
    [InlineData("a\u0001b\nc", 0x415, "<voice required=\"Language=415\">a b\nc</voice>")]
    public void The_text_is_escaped_inside_a_request_for_its_languages_voice(string text, int languageId, string markup) =>
        Assert.Equal(markup, SapiSpeechDevice.Markup(text, languageId));

    [Theory]
    [InlineData("en", 0x409)]
    [InlineData("", 0x409)]
    [InlineData("de", 0x407)]
    [InlineData("fr", 0x40C)]
    [InlineData("es", 0xC0A)]
    [InlineData("it", 0x410)]
    [InlineData("nl", 0x413)]
    [InlineData("pl", 0x415)]
    [InlineData("pt", 0x816)]
    [InlineData("uk", 0x422)]
    public void Each_language_asks_first_for_a_voice_from_its_home(string language, int first) =>
        Assert.Equal(first, SapiSpeechDevice.LanguageIds(language)[0]);

    /// <summary>
    /// Masking 0xC0A with 0x3FF leaves 0x0A, so regional variants of one language collapse to a
    /// single value. Assert.Single also fails on an empty list, so each listed code must have at
    /// least one identifier.
    /// </summary>
    [Fact]
    public void Each_languages_ids_are_its_own_and_an_unknown_language_has_none()
    {
        // The low ten bits of an identifier name its language: English 09, German 07, Portuguese 16...
        Assert.All(new[] { "en", "de", "fr", "es", "it", "nl", "pl", "pt", "uk" }, code =>
            Assert.Single(SapiSpeechDevice.LanguageIds(code).Select(id => id & 0x3FF).Distinct()));
        Assert.Empty(SapiSpeechDevice.LanguageIds("xx"));
    }

    [Fact]
    public void On_linux_there_is_no_windows_voice_and_asking_is_harmless()
    {
        using var device = new SapiSpeechDevice();

        Assert.False(device.HasVoice);
        device.Speak("seven times eight", "en", 1f);
        device.Stop();
    }
}
