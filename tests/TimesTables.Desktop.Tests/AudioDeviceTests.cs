using Platform;
using Platform.Raylib;

namespace DesktopTests;

/// <summary>The desktop's sound device: a game played silent never opens it.</summary>
public sealed class AudioDeviceTests
{
    private static readonly AudioClip Clip = new("clip", new float[2205], 22050);

    [Fact]
    public void The_device_stays_closed_while_nothing_can_be_heard_and_opens_once_music_asked_for_meanwhile_can_be()
    {
        var sink = new RecordingLogSink();
        using var audio = new RaylibAudioDevice(new Log(sink)) { MasterVolume = 0f };

        audio.PlayEffect(Clip);
        audio.PlayMusic(Clip);
        audio.StopMusic();
        audio.PlayMusic(Clip);
        audio.MasterVolume = 0f;

        Assert.False(audio.OpeningTried);
        Assert.Same(Clip, audio.Music);
        Assert.True(audio.IsMusicPlaying);

        // The volume comes up (the fade after the sound button): the music asked for while silent is started.
        audio.MasterVolume = 0.01f;
        Assert.True(audio.OpeningTried);
        Assert.Same(Clip, audio.Music);
        Assert.True(audio.IsMusicPlaying);

        // With no sound device here, one warning says so, and nothing more comes of later sounds.
        audio.PlayEffect(Clip);
        audio.MasterVolume = 1f;
        Assert.True(audio.IsAvailable || sink.Messages(LogLevel.Warning).Count() == 1);
        Assert.Empty(sink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Turning_the_volume_up_with_no_music_asked_for_opens_nothing_until_a_sound_is_played()
    {
        using var audio = new RaylibAudioDevice(new Log(new RecordingLogSink())) { MasterVolume = 0f };
        audio.PlayMusic(Clip);
        audio.StopMusic();

        audio.MasterVolume = 1f;
        Assert.False(audio.OpeningTried);

        audio.PlayEffect(Clip);
        Assert.True(audio.OpeningTried);
    }
}
