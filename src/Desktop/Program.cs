namespace Bladebound.Desktop;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        using var game = new DesktopGame(DesktopOptions.Parse(args));
        game.Run();
        return 0;
    }
}
