using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Plays a level objects' demo level through the game's own keyboard input with its course, for the
/// documentation's screenshots. With "--level demo_triggers" (<see cref="TriggersCourse"/>):
/// BLADEBOUND_SHOWCASE=demo-triggers-door (the struck switch's door sliding open), demo-triggers-keys (three
/// keys trailing the hero), demo-triggers-home (the goal house open) or demo-triggers-run (the whole course).
/// With "--level demo_platforms" (<see cref="PlatformsCourse"/>): demo-platforms-ride (the hero carried over
/// the pit), demo-platforms-cloud (a cloud off), demo-platforms-arrow (the arrow elevator running back) or
/// demo-platforms-run. With "--level demo_weapons" (<see cref="WeaponsCourse"/>, whatever weapon is saved as the
/// current one): weapons-strike (the first dummy struck), weapons-storm, weapons-cooldown (the skill button's
/// ring refilling), weapons-pet-shooting, weapons-pet-panels or weapons-run. With "--level demo_setpieces"
/// (<see cref="SetPiecesCourse"/>): demo-setpieces-lamps (on the lamp seesaw), demo-setpieces-scale (the scale
/// tipped under the hero), demo-setpieces-islands (riding an endless island), demo-setpieces-car (the cart at
/// its stop) or demo-setpieces-run. With "--level demo_decor"
/// (<see cref="DecorCourse"/>): demo-decor-hint, demo-decor-sticks, demo-decor-flight (the coin bubble's
/// camera on its flight), demo-decor-potion (the wave growing) or demo-decor-run.
/// </summary>
public static class CourseShowcase
{
    private static readonly Dictionary<string, (Func<GameObject, LevelCourse> Add, string Hold)> Holds = new(StringComparer.Ordinal)
    {
        ["demo-triggers-door"] = (go => go.AddComponent<TriggersCourse>(), TriggersCourse.HoldDoor),
        ["demo-triggers-keys"] = (go => go.AddComponent<TriggersCourse>(), TriggersCourse.HoldKeys),
        ["demo-triggers-home"] = (go => go.AddComponent<TriggersCourse>(), TriggersCourse.HoldHome),
        ["demo-triggers-run"] = (go => go.AddComponent<TriggersCourse>(), ""),
        ["demo-platforms-ride"] = (go => go.AddComponent<PlatformsCourse>(), PlatformsCourse.HoldRide),
        ["demo-platforms-cloud"] = (go => go.AddComponent<PlatformsCourse>(), PlatformsCourse.HoldCloud),
        ["demo-platforms-arrow"] = (go => go.AddComponent<PlatformsCourse>(), PlatformsCourse.HoldArrow),
        ["demo-platforms-run"] = (go => go.AddComponent<PlatformsCourse>(), ""),
        ["weapons-strike"] = (go => go.AddComponent<WeaponsCourse>(), WeaponsCourse.HoldStrike),
        ["weapons-storm"] = (go => go.AddComponent<WeaponsCourse>(), WeaponsCourse.HoldStorm),
        ["weapons-cooldown"] = (go => go.AddComponent<WeaponsCourse>(), WeaponsCourse.HoldCooldown),
        ["weapons-pet-shooting"] = (go => go.AddComponent<WeaponsCourse>(), WeaponsCourse.HoldPetShooting),
        ["weapons-pet-panels"] = (go => go.AddComponent<WeaponsCourse>(), WeaponsCourse.HoldPetPanels),
        ["weapons-run"] = (go => go.AddComponent<WeaponsCourse>(), ""),
        ["demo-hazards-mace"] = (go => go.AddComponent<HazardsCourse>(), HazardsCourse.HoldMace),
        ["demo-hazards-lasers"] = (go => go.AddComponent<HazardsCourse>(), HazardsCourse.HoldLasers),
        ["demo-hazards-chest"] = (go => go.AddComponent<HazardsCourse>(), HazardsCourse.HoldChest),
        ["demo-hazards-run"] = (go => go.AddComponent<HazardsCourse>(), ""),
        ["demo-setpieces-lamps"] = (go => go.AddComponent<SetPiecesCourse>(), SetPiecesCourse.HoldLamps),
        ["demo-setpieces-scale"] = (go => go.AddComponent<SetPiecesCourse>(), SetPiecesCourse.HoldScale),
        ["demo-setpieces-islands"] = (go => go.AddComponent<SetPiecesCourse>(), SetPiecesCourse.HoldIslands),
        ["demo-setpieces-car"] = (go => go.AddComponent<SetPiecesCourse>(), SetPiecesCourse.HoldCar),
        ["demo-setpieces-run"] = (go => go.AddComponent<SetPiecesCourse>(), ""),
        ["demo-decor-hint"] = (go => go.AddComponent<DecorCourse>(), DecorCourse.HoldHint),
        ["demo-decor-sticks"] = (go => go.AddComponent<DecorCourse>(), DecorCourse.HoldSticks),
        ["demo-decor-flight"] = (go => go.AddComponent<DecorCourse>(), DecorCourse.HoldFlight),
        ["demo-decor-potion"] = (go => go.AddComponent<DecorCourse>(), DecorCourse.HoldPotion),
        ["demo-decor-run"] = (go => go.AddComponent<DecorCourse>(), ""),
    };

    public static void InstallFromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable(Showcase.Variable);
        if (mode is null || !Holds.TryGetValue(mode, out var course)) return;
        var go = new GameObject("course-showcase");
        EngineObject.DontDestroyOnLoad(go);
        course.Add(go).m_holdAt = course.Hold;
    }
}
