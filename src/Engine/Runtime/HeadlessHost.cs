namespace Bladebound.Engine;

/// <summary>Steps the engine without a window, with a fixed frame time: for tests, tools and benchmarks.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = 1f / 60f, EngineSettings? settings = null, IPreferenceStore? prefs = null)
    {
        FrameTime = frameTime;
        Context = EngineContext.Create(settings ?? new EngineSettings { RethrowCallbackExceptions = true }, prefs);
    }

    public EngineContext Context { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame of <see cref="FrameTime"/> (or the given real time).</summary>
    public void Step(float? realDeltaTime = null) => Context.Loop.RunFrame(realDeltaTime ?? FrameTime);

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames covering at least the given number of real seconds.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Run(Math.Max(frames, 0));
    }

    /// <summary>
    /// Ends the run: every object of every scene (kept ones included) is destroyed with its hooks, so
    /// components that listen to static events unsubscribe and cannot hear the next test.
    /// </summary>
    public void Dispose() => Context.Shutdown();
}
