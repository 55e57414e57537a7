namespace Bladebound.Game;

/// <summary>Changes the skill model and tells the skill button, the charge counter and the hero's skill spawner.</summary>
public static class SkillController
{
    public static event Action<SkillType>? usingSkillEvent;
    public static event Action? usingCurrentSkillEvent;
    /// <summary>The requested change, not the clamped one.</summary>
    public static event Action<int>? updateSkillCountEvent;
    /// <summary>The change and the pickup's world position, so the counter can fly icons from there.</summary>
    public static event Action<int, Vector3>? updateSkillCountByObjectInGameEvent;

    public static void UsingSkill(SkillType skillType) => usingSkillEvent?.Invoke(skillType);

    public static void UsingCurrentSkill() => usingCurrentSkillEvent?.Invoke();

    public static void UpdateSkillCount(int value)
    {
        ChangeCount(value);
        updateSkillCountEvent?.Invoke(value);
    }

    public static void UpdateSkillCountByObjectInGame(int value, Vector3 itemWorldPos)
    {
        ChangeCount(value);
        updateSkillCountByObjectInGameEvent?.Invoke(value, itemWorldPos);
    }

    /// <summary>The first positive grant sets the first-owned flag before the count changes.</summary>
    private static void ChangeCount(int value)
    {
        if (value > 0 && !SkillModel.GetSkillFirstOwned()) UpdateSkillFirstOwned(true);
        SkillModel.UpdateSkillCount(value);
    }

    public static void UpdateSkillFirstOwned(bool value) => SkillModel.UpdateSkillFirstOwned(value);

    public static void InitSkillTypeList() => SkillModel.InitSkillTypeList();
}
