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
    private static bool _applied;

    public static bool IsValidName(string name) => NamePattern().IsMatch(name);

    /// <summary>Records the request; an unusable name is refused (the caller reports it).</summary>
    public static bool Request(string? name)
    {
        _applied = false;
        LevelManager.s_replacementLevel = null;
        if (name is null) { _requested = null; return true; }
        if (!IsValidName(name)) return false;
        _requested = name;
        return true;
    }

    public static string? Requested => _requested;

    /// <summary>Before the first level start of the run: decides between a configured level and a replacement.</summary>
    public static void ApplyBeforeFirstLevel()
    {
        if (_applied || _requested is not { } name) return;
        var loader = ConfigLoader.instance;
        if (loader?.config is null) return;
        _applied = true;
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
