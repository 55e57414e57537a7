using System.Diagnostics;
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

/// <summary>A headless engine with every stand-in installed, no latency, a scripted ad viewer and a private data folder.</summary>
internal sealed class ServiceFixture : IDisposable
{
    public ServiceFixture(Action<ServiceSettings>? configure = null)
    {
        Host = new HeadlessHost();
        DataDir = Path.Combine(Path.GetTempPath(), "bladebound-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host.Context.Platform.DataPathOverride = DataDir;
        Settings = ServiceSettings.Immediate();
        Settings.RemoteConfig.ServerFile = Path.Combine(DataDir, "server.json");
        configure?.Invoke(Settings);
        Presenter = new HeadlessAdPresenter(Host.Context);
        Services = LocalServices.Install(Settings, Presenter, Host.Context);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public ServiceSettings Settings { get; }
    public HeadlessAdPresenter Presenter { get; }
    public LocalServices Services { get; }
    public MainThreadDispatcher MainThread => Host.Context.MainThread;

    /// <summary>Steps frames until the condition holds or the wall-clock timeout passes.</summary>
    public bool Pump(Func<bool> condition, double timeoutSeconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            Host.Step();
            if (sw.ElapsedMilliseconds > 50) Thread.Sleep(1);
        }
        return condition();
    }

    public void PumpOrFail(Func<bool> condition, string what, double timeoutSeconds = 5)
        => Assert.True(Pump(condition, timeoutSeconds), "timed out waiting for " + what);

    /// <summary>Waits for a task by stepping frames (its continuation may need the main thread).</summary>
    public void Await(Task task, double timeoutSeconds = 5) => PumpOrFail(() => task.IsCompleted, "a service task", timeoutSeconds);

    /// <summary>The task's result, once frames have been stepped until it finished.</summary>
    public T Await<T>(Task<T> task, double timeoutSeconds = 5)
    {
        Await((Task)task, timeoutSeconds);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Services.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
