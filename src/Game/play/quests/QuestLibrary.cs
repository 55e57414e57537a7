using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The quests of the game's content by asset name, one object per quest: those the loader has read (as a
/// level's dependency or on request) are kept here, and a name asked for that is not yet read is loaded
/// from "quests/" + name and kept for the run.
/// </summary>
public sealed class QuestLibrary
{
    private readonly Dictionary<string, Quest> _byName = new(StringComparer.Ordinal);
    private readonly List<AssetHandle> _held = new();

    public static QuestLibrary Current => EngineContext.Current.GetOrCreateService(static _ => new QuestLibrary());

    internal void Register(Quest quest) => _byName[quest.name] = quest;

    public Quest? Get(string questName)
    {
        if (_byName.TryGetValue(questName, out var known)) return known;
        var address = Quest.AddressPrefix + questName;
        var loader = Engine.Assets.Loader;
        if (!loader.IsInitialized || !loader.AddressExists(address)) return null;
        var h = Engine.Assets.LoadAssetAsync<Quest>(address);
        if (!h.WaitForCompletion() || h.Status != AsyncOperationStatus.Succeeded || h.Result is not { } quest)
        {
            Log.Error($"Quest '{address}' could not be read: {h.OperationException?.Message ?? "no quest at that address"}");
            Engine.Assets.Release(h);
            return null;
        }
        _held.Add(h);
        quest.name = questName;
        _byName[questName] = quest;
        return quest;
    }
}

/// <summary>
/// Reads quests and conversations as the configuration objects they are, and gives each what it needs
/// once read: a quest its asset name (its title) and a place in the <see cref="QuestLibrary"/>, a
/// conversation its name index.
/// </summary>
public sealed class PlayContentLoader : IAssetTypeLoader
{
    public string Kind => "config";
    public IReadOnlyList<string> Extensions { get; } = [".config.json"];
    public bool CanLoad(Type requested) => requested == typeof(Quest) || requested == typeof(Dialogue);

    /// <summary>Registers the loader once per asset loader.</summary>
    public static void Install(AssetLoader loader)
    {
        foreach (var l in loader.TypeLoaders.All)
            if (l is PlayContentLoader) return;
        loader.TypeLoaders.Register(new PlayContentLoader());
    }

    public void Load(AssetLoadContext ctx)
    {
        try
        {
            if (ctx.RequestedType == typeof(Quest))
            {
                var quest = ConfigurationObject.Read<Quest>(ctx.File, ctx.Bytes, ctx.Loader.AddressExists);
                quest.name = NameOf(ctx.Address);
                QuestLibrary.Current.Register(quest);
                ctx.Complete(quest);
            }
            else
            {
                var dialogue = ConfigurationObject.Read<Dialogue>(ctx.File, ctx.Bytes, ctx.Loader.AddressExists);
                dialogue.OnValidate();
                ctx.Complete(dialogue);
            }
        }
        catch (ContentException e) { ctx.Fail(e); }
    }

    /// <summary>"quests/Find_the_egg" → "Find_the_egg".</summary>
    public static string NameOf(string address) => address[(address.LastIndexOf('/') + 1)..];
}
