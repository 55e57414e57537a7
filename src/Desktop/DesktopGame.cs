using Bladebound.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bladebound.Desktop;

/// <summary>The MonoGame window: runs one engine frame per MonoGame frame.</summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private EngineContext _engine = null!;
    private int _frames;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Bladebound.Game.GameIdentity.Title;
        Window.AllowUserResizing = true;
    }

    protected override void Initialize()
    {
        _engine = EngineContext.Create(new EngineSettings(), FilePreferenceStore.OpenDefault());
        Screen.SetSize(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        Exiting += (_, _) => _engine.NotifyQuit();
        base.Initialize();
    }

    protected override void Update(GameTime gameTime)
    {
        _engine.Loop.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (_engine.Platform.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new XnaColor(24, 28, 40));
        base.Draw(gameTime);
        _frames++;
        if (_options.QuitAfterFrames is { } n && _frames >= n) Exit();
    }
}
