using Bladebound.Engine;
using Bladebound.Game.Tests.Hero.Weapons;

namespace Bladebound.Game.Tests.Hero.Pets;

/// <summary>
/// A hero world with the shipped pet configuration and a pet spawned the way a pickup's new start time
/// spawns one; targets built like the demo's dummies: a hittable root on the monsters' layer with a child
/// collider on the pets' target layer, which the pet's bullets hit (and the parent takes the hit).
/// </summary>
internal sealed class PetWorld : IDisposable
{
    public readonly HeroWorld World;

    public PetWorld(bool floor = true)
    {
        World = new HeroWorld();
        PetModel.ResetToClassDefaults();
        var json = File.ReadAllText(Path.Combine(ShippedGame.RepositoryContent(), "config", "pet-config.json"));
        PetModel.config = ConfigJson.Parse<PetConfigObject>(json, "pet-config");
        if (floor) World.Floor();
    }

    public PetInfo Row => PetModel.config!.petInfos[0];

    public PetScoutView? Pet => EngineObject.FindObjectOfType<PetScoutView>();

    /// <summary>A new life starts now: the hero's spawner makes the pet.</summary>
    public PetScoutView SpawnPet()
    {
        PetController.UpdatePetStartLifeTime(PetLifeTime.Now());
        World.Step();
        return Pet ?? throw new Xunit.Sdk.XunitException("no pet was spawned: " + string.Join(" | ", World.Errors.Select(e => e.Message)));
    }

    public static Ear Dummy(float x, float y = 0.8f)
    {
        var ear = WeaponKit.Target(x, y, size: 0.6f);
        var body = new GameObject("body");
        body.layer = LayerMask.NameToLayer("PetTarget");
        body.transform.SetParent(ear.transform, false);
        var box = body.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.6f, 0.6f);
        Physics2D.SyncTransforms();
        return ear;
    }

    public void Dispose()
    {
        PetModel.ResetToClassDefaults();
        World.Dispose();
    }
}
