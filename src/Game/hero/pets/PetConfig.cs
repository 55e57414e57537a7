using Bladebound.Engine;

namespace Bladebound.Game;

public enum PetType { None = 0, Scout = 1 }

/// <summary>The pet module's designer data: the kinds on offer and how long a pet lives.</summary>
public sealed class PetConfigObject
{
    /// <summary>Where the shipped configuration lives, for messages that name it.</summary>
    public const string FileName = "content/config/pet-config.json";

    public string generalName = "";
    /// <summary>Sprite name of the module's icon.</summary>
    public string mainPetIcon = "";
    /// <summary>Minutes a pet lives before the remote bonus.</summary>
    public float lifeTimeMinutes;
    public List<PetInfo> petInfos = new();

    public PetInfo? GetPetInfo(PetType type)
    {
        foreach (var info in petInfos) if (info.type == type) return info;
        return null;
    }

    /// <summary>A row drawn uniformly; with no rows configured, no pet.</summary>
    public PetType GetRandomPet()
    {
        if (petInfos.Count == 0)
        {
            Log.Error("No pets are configured.");
            return PetType.None;
        }
        return petInfos[EngineContext.Current.Random.Range(0, petInfos.Count)].type;
    }
}

public sealed class PetInfo
{
    public PetType type;
    public string icon = "";
    public string description = "";
    /// <summary>Address of the template whose root carries the pet's behaviour.</summary>
    public string petPrefab = "";
    public PetPropertyConfig[] values = [];

    public string EditorName => type.ToString();

    public float[] Values => values.Select(v => v.value).ToArray();
}

public sealed class PetPropertyConfig
{
    public float value;
    public string description = "";
}
