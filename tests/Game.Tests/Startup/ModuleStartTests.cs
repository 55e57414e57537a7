/*
 * Checks that the skill and pet modules still start when their configurations are missing. The
 * asset manager gets a valid game configuration but no module ones, and the test steps until the
 * log shows the pet module starting. It then checks the logged errors and that the saved counters
 * still load, change and save.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Startup;

/// <summary>The skill and pet modules start at launch, with or without their configuration, from the saved counters.</summary>
public class ModuleStartTests : GameTestBase
{
    /// <summary>
    /// The models hold static state, so values from an earlier test are cleared before the counts
    /// are stored.
    /// </summary>
    public ModuleStartTests()
    {
        SkillModel.ResetToClassDefaults();
        PetModel.ResetToClassDefaults();
    }

    [Theory]
    [InlineData(true)]   // the configurations are not in the source
    [InlineData(false)]  // the asset manager names none
    public void A_missing_module_configuration_is_an_error_and_the_saved_counts_survive(bool named)
    {
        Store.SetInt(SkillModel.KEY_SKILL_COUNTS, 4);
        Store.SetInt(PetModel.KEY_PET_COUNTS, 2);
        Engine.Assets.Loader.AddCatalogue(new Catalogue(), Path.GetTempPath());
        GameAssetManager.api = null;
        Make<ConfigLoader>("config");
        var go = new GameObject("assets");
        go.SetActive(false);
        var assets = go.AddComponent<GameAssetManager>();
        // When named, the references point to entries the source lacks, so the lookup fails;
        // otherwise there is no reference to look up.
        if (named) { assets.m_skillAsset = new AssetReference("skill-config"); assets.m_petAsset = new AssetReference("pet-config"); }
        assets.ConfigSource = new InMemoryConfigSource().Add("game-config", Worlds(["w1_01"]));
        using var log = new LogCapture();
        // Activation starts the manager, so the references, the source and the log capture must be
        // ready by now.
        go.SetActive(true);
        // Failure also ends the wait, so a broken start reaches the assertions below.
        Assert.True(StepUntil(() => assets.Failed || log.Contains("pet module starts")));

        Assert.Contains(log.Errors, e => e.Message.Contains("m_skillAsset", StringComparison.Ordinal) && e.Message.Contains("assets", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Message.Contains("m_petAsset", StringComparison.Ordinal));
        Assert.Equal((4, 2), (SkillModel.GetSkillCount(), PetModel.GetPetCount()));
        Assert.Equal(1, Store.GetInt(SkillModel.KEY_SKILL_FIRST_OWNED));
        ModuleBridge.UpdateSkillCount(3);
        ModuleBridge.UpdatePetCount(1);
        // The additions build on the saved counts, 4 + 3 and 2 + 1, and are read from the saved
        // values.
        Assert.Equal((7, 3), (Store.SavedValue(SkillModel.KEY_SKILL_COUNTS), Store.SavedValue(PetModel.KEY_PET_COUNTS)));
        EngineObject.DestroyImmediate(go);
    }
}
