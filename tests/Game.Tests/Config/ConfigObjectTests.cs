/*
 * Checks the lookups of GameConfigObject on small hand-built objects, and the reading of
 * configuration JSON from the shipped folder, from memory and from a literal string. ConfigLoader
 * works asynchronously, so its tests call StepUntil until the task is complete and then await it
 * for the result. LogCapture is opened before the load so that errors logged on the way are seen.
 * Several lookups fall back to the first entry, which decides how the assertions on shipped data
 * have to be written.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests;

public class ConfigObjectTests : GameTestBase
{
    /// <summary>
    /// The id goes into both weaponSkinName and the template's skin, the same agreement the shipped
    /// configuration is tested for.
    /// </summary>
    private static WeaponConfig Weapon(WeaponName name, string id) =>
        new() { weaponName = name, weaponSkinName = id, weapon = new WeaponTemplateRef { address = "weapon-" + id, skin = id } };

    /// <summary>
    /// Holds duplicates and near misses: two bows, two skins "1", two lava backgrounds, and two
    /// avatars that differ from "avatar-3" by a capital or a trailing space and stand before the
    /// exact one.
    /// </summary>
    private static GameConfigObject TwoWeapons() => new()
    {
        m_weapons = [Weapon(WeaponName.Sword, "w1"), Weapon(WeaponName.Bow, "w4"), Weapon(WeaponName.Bow, "w4b")],
        m_playerAvatars = ["avatar-1", "Avatar-3", "avatar-3 ", "avatar-3"],
        m_skins = [new SkinConfig { skin = "1" }, new SkinConfig { skin = "1" }],
        m_backgrounds = [new BackgroundSource { season = Season.Lava, background = "lava-a" }, new BackgroundSource { season = Season.Lava, background = "lava-b" }],
    };

    [Fact]
    public void Weapon_lookups_fall_back_to_the_first_entry_except_by_wardrobe_id()
    {
        var cfg = TwoWeapons();
        // No entry is a KratosAxe, so the first weapon in the list, w1, is returned.
        Assert.Equal("w1", cfg.GetWeapon(WeaponName.KratosAxe)!.weaponSkinName);
        Assert.Equal("w4", cfg.GetWeapon(WeaponName.Bow)!.weaponSkinName);     // the earlier duplicate wins
        Assert.Equal("w1", cfg.GetWeaponBySkinName("w9")!.weaponSkinName);
        Assert.Equal("w4b", cfg.GetWeaponBySkinName("w4b")!.weaponSkinName);
        // The string overload of GetWeapon gives null for an unknown id, where GetWeaponBySkinName
        // gave the first entry for the same "w9".
        Assert.Null(cfg.GetWeapon("w9"));
        // With no weapons at all there is no first entry to fall back to, so the result is null.
        Assert.Null(new GameConfigObject().GetWeapon(WeaponName.Sword));
        Assert.Null(new GameConfigObject().GetWeaponBySkinName("w1"));
    }

    [Fact]
    public void Avatar_skin_and_background_lookups_match_exactly_and_take_the_first()
    {
        var cfg = TwoWeapons();
        // The id "3" finds "avatar-3", passing over "Avatar-3" and "avatar-3 " although they come
        // earlier.
        Assert.Equal("avatar-3", cfg.GetPlayerAvatar("3"));
        Assert.Null(cfg.GetPlayerAvatar("2"));
        // Both skins have the same name, so the check is by reference to tell the first from the
        // second.
        Assert.Same(cfg.m_skins[0], cfg.GetSkin("1"));
        Assert.Equal("lava-a", cfg.GetBackground(Season.Lava));
        Assert.Null(cfg.GetBackground(Season.Sky));
    }

    private static string ContentFolder()
    {
        // Climbs from the folder of the test binaries towards the drive root and takes the nearest
        // ancestor holding content/config. Parent is null at the root, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "config");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/config not found above the test folder");
    }

    [Fact]
    public async Task Shipped_configuration_loads_and_holds_what_the_code_expects()
    {
        var loader = Make<ConfigLoader>("config");
        // Configuration refers to audio clips by name, so the clips are registered before the
        // files are read.
        ShippedAudio.LoadClips();
        using var log = new LogCapture();
        var loading = loader.LoadConfigsAsync(new JsonFileConfigSource(ContentFolder()));
        // Steps the engine until the load has finished; the await below then merely hands over the
        // result.
        Assert.True(StepUntil(() => loading.IsCompleted));
        Assert.True(await loading);
        var cfg = loader.config!;

        Assert.Empty(log.Errors);
        Assert.NotEmpty(cfg.worlds);
        Assert.All(cfg.worlds, w => Assert.NotEmpty(w.levels));
        foreach (WeaponName name in Enum.GetValues<WeaponName>())
        {
            var w = cfg.GetWeapon(name)!;
            // GetWeapon falls back to the first entry for a missing name, so a null check alone
            // would not reveal a weapon without a record. Comparing the name does.
            Assert.Equal(name, w.weaponName);
            Assert.Equal(w.weaponSkinName, w.weapon!.skin);
        }
        Assert.NotNull(cfg.GetSkin(GameConstant.DEFAULT_SKIN));
        Assert.NotNull(cfg.GetWeaponBySkinName(GameConstant.DEFAULT_WEAPON));
        Assert.All(Enum.GetValues<Season>(), s => Assert.NotNull(cfg.GetBackground(s)));
        Assert.All(loader.GetAllBoss(), b => Assert.NotNull(b.avatar));
        Assert.All(cfg.bossLevels, b => Assert.True(ConfigLoader.IsBossLevel(b.levelPath)));
        Assert.Equal(8, loader.GetAllBoss().Count);

        var stats = loader.upgradeConfig!;
        foreach (var name in new[] { "Damage", "Max HP", "Armor", "Coin Bonus", "Critical Rate", "Critical Damage" })
            Assert.NotNull(stats.GetStatsDataByName(name));
        Assert.All(stats.swordKnightUpgradeStats, s => Assert.True(!s.statName.Contains(',') && !s.statName.Contains('-')));
        // The style number has to be a valid index: with three styles, 2 is the highest that
        // passes.
        Assert.True(loader.buttonStyleConfig!.styles.Length > RemoteConfig.buttonCutsceneStyle);
    }

    /// <summary>
    /// An address is refused for climbing out, for being rooted, for naming a subfolder or for
    /// being empty. Refusal means a null result and a log entry, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/game-config")]
    [InlineData("..")]
    [InlineData("")]
    public async Task File_source_refuses_addresses_that_leave_its_folder(string address)
    {
        using var log = new LogCapture();
        Assert.Null(await new JsonFileConfigSource(ContentFolder()).LoadAsync<GameConfigObject>(address));
        Assert.True(log.Contains("Refused"));
    }

    [Fact]
    public async Task A_malformed_or_missing_main_configuration_is_reported_as_a_failure()
    {
        var loader = Make<ConfigLoader>("config");
        using var log = new LogCapture();
        // The text is well-formed JSON, but worlds is a number instead of a list. The load must
        // report false and leave config null rather than keep a half-read object.
        var source = new InMemoryConfigSource().Add("game-config", "{ \"worlds\": 5 }");
        var result = loader.LoadConfigsAsync(source);
        Assert.True(StepUntil(() => result.IsCompleted));
        Assert.False(await result);
        Assert.Null(loader.config);
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void Json_reads_enums_by_name_and_clips_by_name()
    {
        // Registered before the parse so that the name "song" can resolve to this very instance;
        // the empty name gives null.
        var song = new AudioClip("song", 10f);
        GameAudio.Register(song);
        var cfg = ConfigJson.Parse<GameConfigObject>("""
            { "worlds": [ { "worldName": "W", "musics": { "ingameMusic": "song", "homeMusic": "" }, "levels": [ { "levelName": "L", "levelPath": "w1_01" } ] } ],
              "m_backgrounds": [ { "season": "Castle", "background": "castle" } ],
              "m_weapons": [ { "weaponName": "Sword", "weapon": { "address": "weapon-sword", "skin": "w1" }, "weaponSkinName": "w1" } ] }
            """, "test")!;
        Assert.Same(song, cfg.worlds[0].musics.ingameMusic);
        Assert.Null(cfg.worlds[0].musics.homeMusic);
        Assert.Equal("castle", cfg.GetBackground(Season.Castle));
    }
}
