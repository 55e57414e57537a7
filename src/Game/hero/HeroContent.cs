namespace Bladebound.Game;

/// <summary>Where the hero's designer data lives, for messages that must name the file a fault is in.</summary>
public static class HeroContent
{
    public const string TemplateAddress = "objects/hero";
    public const string TemplateFile = "content/objects/hero.template.json";
    public const string ControllerAddress = "controllers/hero";
    public const string RigAddress = "rigs/hero";
    public const string ConfigFile = "content/config/game-config.json";
}
