using System.Text.RegularExpressions;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A level asked for on the command line ("--level NAME"). A level path the configuration lists starts
/// the first Game view of the run in that level; any other name is played as "level-" + NAME in place of
/// every level the progress asks for, through the level loader's replacement step (so a missing one falls
/// back to the progress's own level). Names are letters, digits, '_' and '-' only: the name becomes part
/// of an asset address and must not reach anything else.
/// </summary>
public static partial class CommandLineLevel
{
    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex NamePattern();

    private static string? _requested;
    private static int? _boss;
    private static bool _applied;

    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    /// <summary>Records the request; an unusable name is refused (the caller reports it).</summary>
    public static bool Request(string? name)
    {
        _applied = false;
        _boss = null;
        LevelManager.s_replacementLevel = null;
        if (name is null) { _requested = null; return true; }
        if (!IsValidName(name)) return false;
        _requested = name;
        return true;
    }

    public static string? Requested => _requested;

    /// <summary>A boss fight to start in, in Boss mode, by its index in the configuration's boss list (after <see cref="Request"/>).</summary>
    public static void RequestBoss(int? index)
    {
        _applied = false;
        _boss = index;
    }

    /// <summary>Before the first level start of the run: decides between a configured level and a replacement.</summary>
    public static void ApplyBeforeFirstLevel()
    {
        if (_applied || (_requested is null && _boss is null)) return;
        var loader = ConfigLoader.instance;
        if (loader?.config is null) return;
        _applied = true;
        if (_boss is { } boss)
        {
            var bosses = loader.config.bossLevels;
            if (boss < 0 || boss >= bosses.Count)
            {
                Log.Error($"Command line: --boss {boss.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not in the configuration's boss list (0 to {(bosses.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}); the progress's level is played.");
                return;
            }
            Log.Info($"Command line: starting the boss fight '{bosses[boss].levelPath}' (boss {boss.ToString(System.Globalization.CultureInfo.InvariantCulture)}) in Boss mode.");
            MainModel.InitGameInfo(boss, 0, PlayMode.Boss);
            return;
        }
        if (_requested is not { } name) return;
        for (int w = 0; w < loader.worlds.Count; w++)
        {
            var levels = loader.worlds[w].levels;
            for (int l = 0; l < levels.Count; l++)
            {
                if (!string.Equals(levels[l].levelPath, name, StringComparison.Ordinal)) continue;
                Log.Info($"Command line: starting in the configured level '{name}' (world {w}, level {l}).");
                MainModel.InitGameInfo(l, w, PlayMode.Normal);
                return;
            }
        }
        Log.Info($"Command line: playing '{GameAssetManager.LevelPrefix}{name}' in place of the progress's levels.");
        LevelManager.s_replacementLevel = name;
    }
}
