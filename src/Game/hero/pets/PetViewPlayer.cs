/*
 * Checks the saved life at Start and at every updatePetLifeTimeEvent. If the pet is alive, InitPet
 * draws a kind, copies its template and hands the copy the hero's stats, the weapon's damage and
 * the row's values through PetBase.Init, which places it and starts it.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>On the hero: while a pet's life runs, a pet of a configured kind is spawned beside the hero.</summary>
public sealed class PetViewPlayer : Behaviour
{
    public STPlayerStats? m_playerStats;

    protected override void Awake()
    {
        m_playerStats ??= GetComponent<STPlayerStats>();
        PetController.updatePetLifeTimeEvent += OnUpdatePetLifeTime;
    }

    protected override void OnDestroy() => PetController.updatePetLifeTimeEvent -= OnUpdatePetLifeTime;

    protected override void Start() => CheckingInitPet();

    public void OnUpdatePetLifeTime(string value) => CheckingInitPet();

    /// <summary>A pet only while its life runs: a life that ran out while the game was closed spawns none.</summary>
    public void CheckingInitPet()
    {
        // The empty text that announces a pet's end stops here too, so that event spawns nothing.
        if (PetModel.GetPetStartLifeTime().Length == 0 || !PetLifeTime.HasLivingPet()) return;
        InitPet();
    }

    public void InitPet()
    {
        if (PetModel.config is not { } config)
        {
            Log.Error($"PetViewPlayer on '{name}': no pet configuration is loaded; no pet.");
            return;
        }
        var kind = config.GetRandomPet();
        Log.Info("Spawn pet ==> " + kind);
        // Finds the first row of the drawn kind, so if two rows share a type, the values and
        // template of the earlier one are used.
        var info = config.GetPetInfo(kind);
        if (info is null) return;
        int row = config.petInfos.IndexOf(info);
        var template = HeroTemplates.Get(info.petPrefab, PetConfigObject.FileName, $"PetConfigObject/petInfos[{row}] ({info.type})", nameof(PetInfo.petPrefab));
        if (template is null) return;
        // From here on a copy exists, so each failure below must destroy it before returning.
        var copy = Instantiate(template);
        if (copy.GetComponent<PetBase>() is not { } pet)
        {
            Log.Error($"{PetConfigObject.FileName}: PetConfigObject/petInfos[{row}] ({info.type}): petPrefab: '{info.petPrefab}' has no PetBase; no pet.");
            Destroy(copy);
            return;
        }
        if (m_playerStats is null || m_playerStats.weapon is not { } weapon)
        {
            Log.Error($"PetViewPlayer on '{name}': the hero has no stats or weapon; no pet.");
            Destroy(copy);
            return;
        }
        // The weapon's damage is read once at the spawn; the pet keeps that number even if the
        // weapon's changes later.
        pet.Init(m_playerStats, weapon.baseDamage, info.Values);
    }
}
