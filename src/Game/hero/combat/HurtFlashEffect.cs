using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Flashes or fades a skeleton to a solid colour through its renderer's fill values ("_FillColor",
/// "_FillPhase"): hittables fade it on every bar redraw; some objects flash it themselves.
/// </summary>
public sealed class HurtFlashEffect : Behaviour
{
    public const int DefaultFlashCount = 3;

    public int flashCount = DefaultFlashCount;
    public Color flashColor = new(1f, 1f, 1f, 1f);
    public float interval = 1f / 60f;
    public float fadeTime = 2f;
    public string fillPhaseProperty = RendererPropertyOverrides.FillPhase;
    public string fillColorProperty = RendererPropertyOverrides.FillColor;
    public SkeletonRenderer? meshRenderer;

    [NonSerialized] private Coroutine? m_fadeTimer;

    private RendererPropertyOverrides? Block()
    {
        meshRenderer ??= GetComponent<SkeletonRenderer>();
        if (meshRenderer is null)
        {
            Log.Error($"HurtFlashEffect on '{name}': no skeleton renderer on its object; nothing flashes.");
            return null;
        }
        return meshRenderer.PropertyOverrides;
    }

    /// <summary>A running flash is not stopped: two may overlap.</summary>
    public void Flash()
    {
        if (Block() is not { } block) return;
        StartCoroutine(IFlash(block));
    }

    private IEnumerator IFlash(RendererPropertyOverrides block)
    {
        if (flashCount < 0) flashCount = DefaultFlashCount;
        for (int i = 0; i < flashCount; i++)
        {
            block.SetColor(fillColorProperty, flashColor);
            block.SetFloat(fillPhaseProperty, 1f);
            yield return new WaitForSeconds(interval);
            block.SetFloat(fillPhaseProperty, 0f);
            yield return new WaitForSeconds(interval);
        }
        yield return null;
    }

    /// <summary>The argument is not used; the fade always lasts <see cref="fadeTime"/>.</summary>
    public void Fade(float timeDummy)
    {
        if (Block() is not { } block) return;
        if (m_fadeTimer is not null) StopCoroutine(m_fadeTimer);
        m_fadeTimer = StartCoroutine(IFade(block));
    }

    /// <summary>From full fill to none; the frame where the time is up writes nothing, so the last phase written stays.</summary>
    private IEnumerator IFade(RendererPropertyOverrides block)
    {
        block.SetColor(fillColorProperty, flashColor);
        float start = Time.time;
        while (true)
        {
            float remaining = fadeTime - (Time.time - start);
            if (!(remaining > 0f)) break;
            block.SetFloat(fillPhaseProperty, remaining / fadeTime);
            yield return null;
        }
        m_fadeTimer = null;
    }
}
