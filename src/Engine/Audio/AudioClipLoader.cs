namespace Bladebound.Engine;

/// <summary>
/// Sound clips by address ("audio/click" for content/audio/click.wav): the WAV file is read whole, its
/// header checked, and the clip keeps the samples for the host. A file that is not 16-bit PCM WAV fails
/// the load with the file named, so a template that needs the clip fails with it rather than playing silence.
/// </summary>
public sealed class AudioClipTypeLoader : IAssetTypeLoader
{
    public const string AudioKind = "audio";

    public string Kind => AudioKind;
    public IReadOnlyList<string> Extensions { get; } = [".wav"];
    public bool CanLoad(Type requested) => requested == typeof(AudioClip) || requested == typeof(object);

    public void Load(AssetLoadContext ctx)
    {
        var slash = ctx.Address.LastIndexOf('/');
        var name = slash >= 0 ? ctx.Address[(slash + 1)..] : ctx.Address;
        try { ctx.Complete(AudioClip.FromWav(name, ctx.Bytes, ctx.SourcePath)); }
        catch (InvalidDataException e)
        {
            ctx.Fail(new ContentException(new ContentError(ctx.File, "(file)", null, $"not a sound the game can play: {e.Message}")));
        }
    }
}
