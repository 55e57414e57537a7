/*
 * Checks that service settings fall back to their defaults when the file is missing or cannot be
 * parsed, and that the repository's example file loads without errors and masks an ad unit when
 * printed.
 */
using Bladebound.Engine.Services;

namespace Bladebound.Engine.Tests.Services;

public class ServiceSettingsTests
{
    [Theory]
    [InlineData(null, false)]            // missing file
    [InlineData("{ \"mediation\": ", true)] // unreadable file
    public void A_missing_or_broken_settings_file_gives_the_defaults(string? content, bool error)
    {
        // The fresh Guid ensures that the missing case finds no file left by another run.
        var path = Path.Combine(Path.GetTempPath(), "bladebound-settings-" + Guid.NewGuid().ToString("N") + ".json");
        // File.Delete accepts a file that does not exist, so the same cleanup serves both cases.
        try
        {
            if (content is not null) File.WriteAllText(path, content);
            using var log = new LogCapture();
            var s = ServiceSettings.Load(path);
            Assert.Equal(1, s.Mediation.Rewarded.FillRate);
            Assert.True(s.Mediation.AndroidAppKey.IsEmpty);
            // A missing file is normal and logs no error; only the unreadable one does.
            Assert.Equal(error, log.Errors.Any());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_example_settings_file_reads_with_its_behaviour_and_secrets()
    {
        var path = Path.Combine(RemoteConfigTests.RepoRoot(), "content", "services", "services.example.json");
        using var log = new LogCapture();
        var s = ServiceSettings.Load(path);
        Assert.Empty(log.Errors);
        Assert.Equal(0.8, s.Mediation.Interstitial.FillRate);
        Assert.Equal(StoreReviewErrorCode.NoError, s.Review.LaunchError);
        // Checked before the text below, so "[hidden]" is known to mask a value that is present.
        Assert.False(s.AppOpen.AdUnitTier1.IsEmpty);
        Assert.Equal("[hidden]", s.AppOpen.AdUnitTier1.ToString());
    }
}
