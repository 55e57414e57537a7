using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Weapons;

/// <summary>
/// The weapons' demo level played headless in the Game view from the committed recording
/// (weapons-course.replay, made by the weapons course with --record), once with each weapon saved as the
/// current one, so the hero's first frame equips it through <see cref="MainController.EquipWeapon"/>: the
/// same keys clear the dummies each weapon's own way; the free skill pickup, the storm from the skill key,
/// the pet finishing the last dummy and both ad pickups (the test ad watched) follow, and the charges and
/// the pet's start time are saved.
/// </summary>
public class WeaponsCourseReplayTests
{
    public const string RecordingFile = "weapons-course.replay";

    private static string RecordingPath()
    {
        var repo = Path.GetDirectoryName(ShippedGame.RepositoryContent())!;
        return Path.Combine(repo, "tests", "Game.Tests", "Hero", RecordingFile);
    }

    /// <summary>Notes every hit a dummy takes, by the kind of what dealt it (its attacker is alive as the hit lands).</summary>
    private sealed class HitLog : Behaviour
    {
        public readonly List<string> kinds = new();

        public void OnHit(DamageDealerInfo info)
        {
            var a = info.attacker;
            kinds.Add(a is null || !a ? "?"
                : a.GetComponent<STPlayerStats>() is not null ? "melee"
                : a.GetComponent<Wind>() is not null ? "wind"
                : a.GetComponent<Arrow>() is not null ? "arrow"
                : a.GetComponent<BattleAxeTrailChild>() is not null ? "trail"
                : a.GetComponent<SkillThunderStormLightning>() is not null ? "storm"
                : a.GetComponent<PetBulletBase>() is not null ? "pet" : "other");
        }
    }

    private sealed record Run(Dictionary<string, List<string>> Hits, HashSet<string> Dead, string? KilledLastBy, int Storms,
        List<string> Ads, int SavedCharges, string SavedPetStart, int SavedPets, string EquippedKind, bool Finished);

    private static Run Play(WeaponName weapon)
    {
        var recording = InputRecording.Parse(File.ReadAllText(RecordingPath()), RecordingFile);
        LevelReplay.Validate(recording, RecordingFile);
        // The configuration's skin of each weapon, saved as the current one.
        var skin = weapon switch
        {
            WeaponName.Sword => "w1", WeaponName.WindySword => "w2", WeaponName.BattleAxe => "w3",
            WeaponName.Bow => "w4", WeaponName.DanteSword => "w5", _ => "w6",
        };
        using var game = new ShippedGame().Launch(recording.Get(LevelReplay.KeyLevel), store =>
        {
            LevelReplay.ApplyPrefs(recording, store);
            store.SetString(MainModel.KeyCurrentWeapon, skin);
        });
        game.Host.FrameTime = LevelReplay.FrameTime;
        LevelReplay.BeginReplay(recording);
        bool finished = false;
        Action<Vector2, Vector2> onFinish = (_, _) => finished = true;
        int storms = 0;
        Action<SkillType> onSkill = _ => storms++;
        GameController.finishEvent += onFinish;
        SkillController.usingSkillEvent += onSkill;
        try
        {
            game.RunUntil(() => LevelReplay.StartFrame is not null, "the replay began");
            var logs = EngineObject.FindObjectsOfType<STObjectInteractive>().Where(d => d.name.StartsWith("dummy", StringComparison.Ordinal))
                .ToDictionary(d => d.name, d => d.gameObject.AddComponent<HitLog>());
            var dead = new HashSet<string>();
            string? killedLast = null;
            var equipped = game.Hero!.m_weapon?.GetType().Name ?? "";
            for (int frame = 0; frame < recording.Frames.Count + 64 && !finished; frame++)
            {
                game.Host.Step();
                foreach (var (name, log) in logs)
                    if (!dead.Contains(name) && (!log || log.GetComponent<STObjectInteractive>() is { isDead: true }))
                    {
                        dead.Add(name);
                        if (name == "dummy-8" && log) killedLast = log.kinds.LastOrDefault();
                    }
            }
            var prefs = game.Host.Context.Prefs;
            return new Run(logs.ToDictionary(l => l.Key, l => l.Value ? l.Value.kinds.ToList() : new List<string>()), dead, killedLast, storms,
                game.Presenter.Shown.Select(a => a.Placement).ToList(),
                prefs.GetInt(SkillModel.KEY_SKILL_COUNTS, -1), prefs.GetString(PetModel.KEY_PET_START_LIFE_TIME, ""),
                prefs.GetInt(PetModel.KEY_PET_COUNTS, -1), equipped, finished);
        }
        finally
        {
            GameController.finishEvent -= onFinish;
            SkillController.usingSkillEvent -= onSkill;
            LevelReplay.Stop();
        }
    }

    public static TheoryData<WeaponName, string, string> Weapons() => new()
    {
        // weapon, its kind, what its own strikes leave on the first dummies
        { WeaponName.Sword, nameof(NormalSword), "melee" },
        { WeaponName.WindySword, nameof(WindySword), "wind" },
        { WeaponName.BattleAxe, nameof(BattleAxe), "trail" },
        { WeaponName.Bow, nameof(Bow), "arrow" },
        { WeaponName.DanteSword, nameof(DanteSword), "melee" },
        { WeaponName.KratosAxe, nameof(WeaponChaos), "melee" },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void The_recorded_course_clears_the_dummies_with_each_weapon_its_own_way_and_uses_the_skill_the_pet_and_both_ads(WeaponName weapon, string kind, string ownHit)
    {
        var run = Play(weapon);
        Assert.Equal(kind, run.EquippedKind);
        string[] first = ["dummy-1", "dummy-2", "dummy-3", "dummy-4"];
        Assert.All(first, d => Assert.Contains(d, run.Dead));
        Assert.Contains(first, d => run.Hits[d].Contains(ownHit));
        Assert.Equal(1, run.Storms);
        Assert.Contains(run.Hits.Values, h => h.Contains("storm"));
        Assert.Contains("dummy-8", run.Dead);
        Assert.Equal("pet", run.KilledLastBy);
        Assert.Contains(SkillObjectAds.Placement, run.Ads);
        Assert.Contains(PetObjectAds.Placement, run.Ads);
        // 3 free, 1 spent on the storm, 3 for the ad.
        Assert.Equal(5, run.SavedCharges);
        Assert.Equal(3, run.SavedPets);
        Assert.True(PetLifeTime.TryParse(run.SavedPetStart, out _), $"no pet start time saved: '{run.SavedPetStart}'");
        Assert.True(run.Finished, "the goal was not reached");
    }
}
