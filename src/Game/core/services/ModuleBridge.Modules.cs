namespace Bladebound.Game;

/// <summary>
/// The game's way into the skill and pet modules: their configuration at start-up, the debug keys'
/// counters, and rewarded ads for the modules' pickups. Stateless; every call forwards at once.
/// </summary>
public static partial class ModuleBridge
{
    public static void InitSkill(SkillConfigObject? configObject) => SkillBridge.InitSkill(configObject);

    public static void InitPet(PetConfigObject? configObject) => PetModel.Init(configObject);

    public static void UsingCurrentSkill() => SkillController.UsingCurrentSkill();

    public static void UpdateSkillCount(int value) => SkillController.UpdateSkillCount(value);

    public static void UpdatePetCount(int value) => PetController.UpdatePetCount(value);

    /// <summary>A start time as decimal file-time text (or empty for none); the module decides what it means.</summary>
    public static void UpdatePetStartLifeTime(string value) => PetController.UpdatePetStartLifeTime(value);

    /// <summary>A rewarded video; <paramref name="doAction"/>, when given, is the reward.</summary>
    public static void ShowVideoReward(string location, Action? doAction) =>
        AdsManager.RequestVideoReward(location, () => doAction?.Invoke());
}
