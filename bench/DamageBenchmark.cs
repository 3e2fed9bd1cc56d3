using BenchmarkDotNet.Attributes;
using GameKit;
using Platform;
using Platform.Raylib;

namespace Bench;

/// <summary>
/// A frame of the countdown as the desktop window takes it, short of the pixels: the draw list built, then its
/// footprints measured and compared with the last frame's to find the part of the window it changes, which alone
/// is drawn and shown. The setup prints how much of the window that is.
/// </summary>
[MemoryDiagnoser]
public class CountdownDamageBenchmark
{
    private HeadlessGame _game = null!;
    private Timer _timer = null!;
    private readonly DamageRenderer _renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = ScreenSetup.Start("Game", ("NumberOfQuestions", 3), ("PracticeQuestionEnabled", 0), ("SecondsPerQuestion", 10));
        _game.Click("Start");
        _game.WaitForEvent("ready ");
        _timer = _game.The<Timer>();
        ScreenSetup.DrawEveryFrame(_game, _renderer);
        long pixels = 0;
        int areas = 0;
        for (int i = 0; i < 60; i++)
        {
            _game.Frame();
            pixels += _renderer.Damaged;
            areas += _renderer.Areas;
        }

        Console.WriteLine($"// Countdown: {_game.Runtime.Ui.DrawList.Count} commands a frame; {areas / 60.0:0.#} areas and {pixels / 60} of {ScreenSetup.Width * ScreenSetup.Height} pixels changed a frame.");
    }

    [IterationSetup]
    public void FillCountdown()
    {
        _timer.TimeRemaining = _timer.Length;
        _game.Frame();
    }

    [Benchmark]
    [InvocationCount(QuestionFrameBenchmark.FramesPerIteration)]
    public long CountdownDamage()
    {
        ScreenSetup.Step(_game);
        return _renderer.Damaged;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>Finds each frame's changed areas as the window does; widths from the headless measurer.</summary>
    private sealed class DamageRenderer : IRenderer, ITextExtent
    {
        private readonly FrameDamage _damage = new();
        private readonly List<PixelRect> _areas = new();
        private readonly ApproximateTextMeasurer _text = new();

        public long Damaged { get; private set; }

        public int Areas => _areas.Count;

        public void Render(DrawList list)
        {
            _damage.Update(list.Commands, new PixelRect(0, 0, ScreenSetup.Width, ScreenSetup.Height), Color.White, 1, this, _areas);
            long pixels = 0;
            foreach (PixelRect area in _areas)
            {
                pixels += area.Area;
            }

            Damaged = pixels;
        }

        public float Width(in DrawCommand text) =>
            text.Text is null ? 0 : _text.MeasureWidth(text.Text.AsSpan(text.TextStart, text.TextLength), text.Size, text.Style);
    }
}
