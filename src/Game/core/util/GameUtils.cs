using System.Globalization;
using Bladebound.Engine;
using Stateless;

namespace Bladebound.Game;

/// <summary>Small shared helpers: the coin-number format and the naming rule of state-machine transitions.</summary>
public static class GameUtils
{
    private static readonly Dictionary<string, NumberFormatInfo> Formats = new(StringComparer.Ordinal);

    /// <summary>
    /// The coin number with digit grouping and no decimals ("N0") in the player's language: the one
    /// place that deliberately follows the device's culture.
    /// </summary>
    public static string CoinToString(long coin) => coin.ToString("N0", FormatOf(GetLanguageString(Application.systemLanguage)));

    /// <summary>"vi" for Vietnamese, "en-US" for every other language.</summary>
    public static string GetLanguageString(SystemLanguage language) => language == SystemLanguage.Vietnamese ? "vi" : "en-US";

    private static NumberFormatInfo FormatOf(string cultureName)
    {
        if (Formats.TryGetValue(cultureName, out var cached)) return cached;
        NumberFormatInfo format;
        try { format = CultureInfo.GetCultureInfo(cultureName).NumberFormat; }
        catch (CultureNotFoundException e)
        {
            // Without the culture data the grouping still follows the language.
            Log.Exception(e, $"loading the number format of '{cultureName}'");
            format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
            format.NumberGroupSeparator = cultureName == "vi" ? "." : ",";
            format.NumberDecimalSeparator = cultureName == "vi" ? "," : ".";
        }
        Formats[cultureName] = format;
        return format;
    }

    /// <summary>A transition's name: the source state's name followed at once by the target's.</summary>
    public static string TransitionName<TState>(TState source, TState target) where TState : struct, Enum
        => string.Concat(source.ToString(), target.ToString());

    /// <summary>Adds to the state being built the transition to <paramref name="target"/>, named by the rule above.</summary>
    public static StateMachine<TState, string>.StateConfiguration SetTransition<TState>(
        StateMachine<TState, string>.StateConfiguration state, TState target) where TState : struct, Enum
        => state.Permit(TransitionName(state.State, target), target);

    /// <summary>Fires, on the machine's current state, the transition to <paramref name="target"/>.</summary>
    public static void Transition<TState>(StateMachine<TState, string> machine, TState target) where TState : struct, Enum
        => machine.Fire(TransitionName(machine.State, target));
}

public static class GameExtension
{
    /// <summary>Each (x, y) becomes (x, y, 0), same length and order.</summary>
    public static Vector3[] ToVector3Array(Vector2[] points)
    {
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = GetV2FromV3(points[i]);
        return result;
    }

    /// <summary>Wears one skin: a fresh composite "character-base" skin holding it.</summary>
    public static void SetSkin(SkeletonRenderer skeleton, string skinName) => Compose(skeleton.Skeleton, skeleton.AnimationState, skeleton.name, skinName, null);

    /// <summary>Wears a body skin and a weapon skin, body first, as one composite "character-base" skin.</summary>
    public static void SetMixSkin(SkeletonRenderer skeleton, string skinName, string weaponSkinName) => Compose(skeleton.Skeleton, skeleton.AnimationState, skeleton.name, skinName, weaponSkinName);

    /// <summary>The same for a skeleton drawn in a canvas (hero pictures in panels and popups), as one "new-skin".</summary>
    public static void SetSkin(SkeletonGraphic skeleton, string skinName) => Compose(skeleton.Skeleton, skeleton.AnimationState, skeleton.name, skinName, null, CanvasSkin);

    public static void SetMixSkin(SkeletonGraphic skeleton, string skinName, string weaponSkinName) => Compose(skeleton.Skeleton, skeleton.AnimationState, skeleton.name, skinName, weaponSkinName);

    public const string CanvasSkin = "new-skin";

    private static void Compose(Skeleton? skeleton, AnimationState? state, string owner, string body, string? weapon, string compositeName = "character-base")
    {
        if (skeleton is null)
        {
            Log.Error($"Skin '{body}' not worn: '{owner}' has no skeleton yet.");
            return;
        }
        var composite = new Skin(compositeName);
        AddNamed(composite, skeleton, body);
        if (weapon is not null) AddNamed(composite, skeleton, weapon);
        skeleton.SetSkin(composite);
        skeleton.SetSlotsToSetupPose();
        // Show the change this frame rather than after the next animation update.
        state?.Apply(skeleton);
    }

    private static void AddNamed(Skin composite, Skeleton skeleton, string name)
    {
        var skin = skeleton.Data.FindSkin(name);
        if (skin is null) Log.Error($"Skeleton '{skeleton.Data.Name}' has no skin '{name}'; it is left out.");
        else composite.AddSkin(skin);
    }

    /// <summary>Despite its name, makes a 3D point (z 0) from a 2D one.</summary>
    public static Vector3 GetV2FromV3(Vector2 point) => new(point.X, point.Y, 0f);
}
