/*
 * Answers the static SkillController.usingSkillEvent by building the used skill: it finds the
 * config row for the type, resolves the row's template, instantiates it and starts the copy's
 * SkillBase with the hero's stats, the weapon's base damage and the row's values. The handler is
 * added in Awake and removed in OnDestroy, so the event does not keep calling a destroyed hero.
 * Every failed step returns before Init.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>On the hero: a used skill becomes a copy of its configured template, started beside the hero.</summary>
public sealed class SkillViewPlayer : Behaviour
{
    public STPlayerStats? m_playerStats;

    protected override void Awake()
    {
        m_playerStats ??= GetComponent<STPlayerStats>();
        SkillController.usingSkillEvent += OnUsingSkill;
    }

    protected override void OnDestroy() => SkillController.usingSkillEvent -= OnUsingSkill;

    public void OnUsingSkill(SkillType skillType)
    {
        Log.Info("Using Skill ==> " + skillType);
        var info = SkillModel.config?.GetSkillInfo(skillType);
        if (info is null)
        {
            Log.Error($"{SkillConfigObject.FileName}: SkillConfigObject/skillInfos: no row for {skillType}; no skill runs.");
            return;
        }
        // The index only names the config row in the error messages below.
        int row = SkillModel.config!.skillInfos.IndexOf(info);
        var template = HeroTemplates.Get(info.skillPrefab, SkillConfigObject.FileName, $"SkillConfigObject/skillInfos[{row}] ({info.type})", nameof(SkillInfo.skillPrefab));
        if (template is null) return;
        var copy = Instantiate(template);
        if (copy.GetComponent<SkillBase>() is not { } skill)
        {
            Log.Error($"{SkillConfigObject.FileName}: SkillConfigObject/skillInfos[{row}] ({info.type}): skillPrefab: '{info.skillPrefab}' has no SkillBase; no skill runs.");
            Destroy(copy);
            return;
        }
        if (m_playerStats is null || m_playerStats.weapon is not { } weapon)
        {
            Log.Error($"SkillViewPlayer on '{name}': the hero has no stats or weapon; no skill runs.");
            // The copy already exists at this point, so leaving without destroying it would strand
            // an uninitialised skill in the scene.
            Destroy(copy);
            return;
        }
        skill.Init(m_playerStats, weapon.baseDamage, info.Values);
    }
}
