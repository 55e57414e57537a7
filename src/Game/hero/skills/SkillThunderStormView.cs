using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The thunder storm: after a delay, waves of lightning strikes at random, well-spaced points on the ground
/// between the walls behind and ahead of the hero, with camera shakes and a sound per wave. The whole storm
/// is one sequence on the game clock bound to the skill's object, so it stops with a pause and dies with
/// the object (a level torn down mid-storm is left alone).
/// </summary>
public sealed class SkillThunderStormView : SkillBase, IFieldCheck
{
    public const int MaxDraws = 10;
    public const float FinishDelay = 1f;

    public ContactFilter2D m_enemyContactFilter;
    public SkillThunderStormLightning? m_lightningExample;
    public Vector2 m_lightningPosOffset;
    public bool m_isShakeWeak = true;
    public AudioClip? m_lightningSound;
    public float m_volumeScale = 0.7f;
    public Vector2 m_rayHorizontalLength;
    public float m_rayVerticalLength;
    public Vector3 m_rayHorizontalPointOffset;
    public Vector2 m_offsetWhenTouchWall;
    public LayerMask m_rayLayerMask;
    [NonSerialized] public ThunderStormInfo m_thunderStormInfo = new();
    [NonSerialized] public Sequence? m_skillSequence;

    /// <summary>The storm's values, filled from the configuration row by index; a missing index keeps its default.</summary>
    public sealed class ThunderStormInfo
    {
        public float timeDelayStart;
        public int waveCount = 1;
        public float waveTimeStep = 0.5f;
        public int waveShakeTimeStep;
        public int lightningCountPerWave = 2;
        public float damagePerLightning = 100f;
        public float minimumDistanceOfLightning = 0.2f;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_lightningExample, nameof(m_lightningExample), "the storm strikes nothing");
        report.Required(m_lightningSound, nameof(m_lightningSound), "the waves are silent");
        if (m_rayLayerMask.value == 0) report.Error(nameof(m_rayLayerMask), "is empty: strikes find no ground or walls");
    }

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_skillSequence?.Kill();
        m_skillSequence = null;
    }

    public override void Fire()
    {
        base.Fire();
        InitThunderStormInfo();
        WaveFiring();
    }

    /// <summary>Counts round half to even (2.5 gives 2).</summary>
    private static int Round(float v) => (int)Math.Round(v, MidpointRounding.ToEven);

    public void InitThunderStormInfo()
    {
        var info = new ThunderStormInfo();
        float? At(int i) => i < values.Length ? values[i] : null;
        if (At(0) is { } delay) info.timeDelayStart = delay;
        if (At(1) is { } waves) info.waveCount = Round(waves);
        if (At(2) is { } step) info.waveTimeStep = step;
        if (At(3) is { } strikes) info.lightningCountPerWave = Round(strikes);
        if (At(4) is { } damage) info.damagePerLightning = damage;
        if (At(5) is { } spacing) info.minimumDistanceOfLightning = spacing;
        // Declared fourth in the record, but configured last.
        if (At(6) is { } shakeStep) info.waveShakeTimeStep = Round(shakeStep);
        m_thunderStormInfo = info;
    }

    /// <summary>A strike's damage: the percentage of the weapon damage, in single precision, rounded half to even.</summary>
    public static int StrikeDamage(float percent, int baseDamage) => (int)MathF.Round((float)(percent * baseDamage / 100f), MidpointRounding.ToEven);

    public void ShakeCamera()
    {
        if (m_isShakeWeak) SkillBridge.ShakeCameraWeak();
        else SkillBridge.ShakeCamera();
    }

    public void WaveFiring()
    {
        m_skillSequence?.Kill();
        var info = m_thunderStormInfo;
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendInterval(info.timeDelayStart);
        seq.AppendCallback(ShakeCamera);
        int counter = info.waveShakeTimeStep + 1;
        for (int wave = 0; wave < info.waveCount; wave++)
        {
            if (counter == 0)
            {
                seq.AppendCallback(ShakeCamera);
                counter = info.waveShakeTimeStep;
            }
            else if (--counter < 0) counter = info.waveShakeTimeStep;
            seq.AppendCallback(() => SkillBridge.PlaySound(m_lightningSound, false, m_volumeScale));
            seq.AppendCallback(LightningFiring);
            seq.AppendInterval(info.waveTimeStep);
        }
        seq.AppendCallback(() => StartCoroutine(IFinish()));
        m_skillSequence = seq;
    }

    private IEnumerator IFinish()
    {
        yield return new WaitForSeconds(FinishDelay);
        Finish();
    }

    public void LightningFiring()
    {
        if (m_lightningExample is null || !m_lightningExample) return;
        int damage = StrikeDamage(m_thunderStormInfo.damagePerLightning, baseDamage);
        foreach (var point in GetPositionOfAllLightningInWave())
        {
            var at = new Vector3(point.X + m_lightningPosOffset.X, point.Y + m_lightningPosOffset.Y, 0f);
            var copy = Instantiate(m_lightningExample.gameObject, at, 0f, transform.parent);
            if (copy.GetComponent<SkillThunderStormLightning>() is { } strike) strike.Init(damage, m_enemyContactFilter);
            copy.SetActive(true);
        }
    }

    /// <summary>The wave's ground points, from the hero's place and facing now, bounded by the walls behind and ahead.</summary>
    public List<Vector2> GetPositionOfAllLightningInWave()
    {
        if (player is null || !player) return new();
        var p = player.transform.position;
        var from = new Vector3(p.X + m_rayHorizontalPointOffset.X, p.Y + m_rayHorizontalPointOffset.Y, 0f);
        int d = direction;
        var (behind, hitBehind) = SkillUtils.FireRayCast(from, new Vector2(-d, 0f), m_rayHorizontalLength.X, m_rayLayerMask.value);
        if (hitBehind) behind.X += d * m_offsetWhenTouchWall.X;
        var (ahead, hitAhead) = SkillUtils.FireRayCast(from, new Vector2(d, 0f), m_rayHorizontalLength.Y, m_rayLayerMask.value);
        if (hitAhead) ahead.X -= d * m_offsetWhenTouchWall.X;
        return RayCastDown(behind, ahead, m_thunderStormInfo.lightningCountPerWave);
    }

    private List<Vector2> RayCastDown(Vector2 from, Vector2 to, int count)
    {
        float lowest = SkillUtils.GetCameraLowerLeftCorner().Y;
        var chosen = new List<float>();
        var points = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            float x = GetRandomPos(from.X, to.X, chosen);
            chosen.Add(x);
            var (ground, _) = SkillUtils.FireRayCast(new Vector3(x, from.Y, 0f), new Vector2(0f, -1f), m_rayVerticalLength, m_rayLayerMask.value);
            if (ground.Y < lowest) ground.Y = lowest;
            points.Add(ground);
        }
        return points;
    }

    /// <summary>An x between the bounds at least the least distance from those chosen; the tenth draw is kept whatever it is.</summary>
    public float GetRandomPos(float fromPosX, float toPosX, List<float> chosen)
    {
        float x = 0f;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            x = RandomValue.Range(Math.Min(fromPosX, toPosX), Math.Max(fromPosX, toPosX));
            bool tooClose = false;
            foreach (var c in chosen) if (MathF.Abs(c - x) < m_thunderStormInfo.minimumDistanceOfLightning) { tooClose = true; break; }
            if (!tooClose) break;
        }
        return x;
    }
}
