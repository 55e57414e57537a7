using BenchmarkDotNet.Attributes;
using Bladebound.Bench;
using Bladebound.Engine;
using Bladebound.Engine.Tests.UI;

namespace Bladebound.Bench.UI;

/// <summary>
/// One frame of a still user interface (the engine frame, then the canvas drawn into a context that draws
/// nothing) with the mouse resting on a button: the level HUD and a shop popup, each laid out by layout
/// groups and fitters, beside the same rects placed by hand. Each case builds its own screen (BenchmarkDotNet
/// runs every case in its own process).
/// </summary>
[MemoryDiagnoser]
[TableRow("UI frame: still 105-rect HUD (layout groups, floating numbers, coloured text), hovered", nameof(HudWithLayout), nameof(HudWithoutLayout),
    BesideLabel = "same canvas without layout components", Goal = 1.2, ShowAllocations = true, Order = 45)]
[TableRow("UI frame: settled popup (masked list, fitter, faded panel), hovered", nameof(PopupWithLayout), nameof(PopupWithoutLayout),
    BesideLabel = "same canvas without layout components", Goal = 1.2, ShowAllocations = true, Order = 46)]
public class StillScreenFrame
{
    private HudFixture _screen = null!;

    private void Make(HudFixture screen)
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        _screen = screen;
        _screen.Frames(120);
    }

    [GlobalSetup(Target = nameof(HudWithLayout))] public void SetupHudWithLayout() => Make(HudFixture.Hud(layout: true));
    [GlobalSetup(Target = nameof(HudWithoutLayout))] public void SetupHudWithoutLayout() => Make(HudFixture.Hud(layout: false));
    [GlobalSetup(Target = nameof(PopupWithLayout))] public void SetupPopupWithLayout() => Make(HudFixture.Popup(layout: true));
    [GlobalSetup(Target = nameof(PopupWithoutLayout))] public void SetupPopupWithoutLayout() => Make(HudFixture.Popup(layout: false));

    [Benchmark] public void HudWithLayout() => _screen.Frame();
    [Benchmark(Baseline = true)] public void HudWithoutLayout() => _screen.Frame();
    [Benchmark] public void PopupWithLayout() => _screen.Frame();
    [Benchmark] public void PopupWithoutLayout() => _screen.Frame();
}

public static class Program
{
    public static int Main(string[] args) => BenchmarkProgram.Run(typeof(Program).Assembly, args);
}
