using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The skill button: shows the skill the next press fires and the one after it, fires while a charge is
/// owned, then locks for the cooldown, shown by a ring that copies a hidden filled image's fill. It is
/// hidden until the player first owns a charge.
/// </summary>
public sealed class SkillViewUIInGame : Behaviour, IFieldCheck
{
    public enum SkillState { Lock = 0, CanUse = 1, Cooldown = 2 }

    public const float DefaultCooldown = 10f;

    public Image? m_currentSkillIcon;
    public Image? m_switchSkillIcon;
    public Button? m_skillButton;
    public UIMaterial? m_materialGray = UIMaterial.Gray;
    public SegmentedRadialBar? m_cooldownBar;
    public Image? m_fakeCooldownBar;
    public AudioClip? m_usingSkillAudio;
    /// <summary>A debug control that adds ten charges; bound only in debug builds, hidden in others.</summary>
    public Button? m_debugAdd10;
    [NonSerialized] public SkillState m_currentSkillState = SkillState.Lock;
    [NonSerialized] public SkillType m_currentSkill = SkillType.None;
    [NonSerialized] public SkillType m_switchSkill = SkillType.None;
    [NonSerialized] private Tween? _cooldown;

    public int m_skillQuantity => SkillModel.GetSkillCount();
    public float m_cooldownTime => SkillModel.config?.skillCooldown ?? DefaultCooldown;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_currentSkillIcon, nameof(m_currentSkillIcon), "the button shows no skill");
        report.Required(m_switchSkillIcon, nameof(m_switchSkillIcon), "the next skill is not shown");
        report.Required(m_skillButton, nameof(m_skillButton), "the skill cannot be pressed");
        report.Required(m_cooldownBar, nameof(m_cooldownBar), "the cooldown is not shown");
        report.Required(m_fakeCooldownBar, nameof(m_fakeCooldownBar), "the cooldown never ends");
    }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        SkillController.usingCurrentSkillEvent += OnUsingCurrentSkill;
        SkillController.updateSkillCountEvent += OnUpdateSkillCount;
        SkillController.updateSkillCountByObjectInGameEvent += OnUpdateSkillCountByObjectInGame;
        SkillController.InitSkillTypeList();
        BindDebugControl();
    }

    private void BindDebugControl()
    {
        if (m_debugAdd10 is null) return;
#if DEBUG
        m_debugAdd10.onClick.AddListener(SkillAdd10);
#else
        m_debugAdd10.gameObject.SetActive(false);
#endif
    }

    protected override void OnDestroy()
    {
        SkillController.usingCurrentSkillEvent -= OnUsingCurrentSkill;
        SkillController.updateSkillCountEvent -= OnUpdateSkillCount;
        SkillController.updateSkillCountByObjectInGameEvent -= OnUpdateSkillCountByObjectInGame;
        _cooldown?.Kill();
    }

    protected override void Start() => GenerateSkillUI();

    public void GenerateSkillUI()
    {
        UpdateCurrentSkill(SkillModel.GetRandomSkillAvailable());
        UpdateSwitchSkill(SkillModel.GetRandomSkillAvailable());
        SetSkillState(SkillState.Lock);
        UpdateSkillQuantity();
        m_cooldownBar?.SetFill(1f);
        CheckingFirstOwnedSkill();
    }

    /// <summary>The button's click.</summary>
    public void SkillOnClick()
    {
        if (m_usingSkillAudio is not null) SkillBridge.PlaySound(m_usingSkillAudio, false, 1f);
        UsingSkill();
    }

    /// <summary>A debug control: ten charges more.</summary>
    public void SkillAdd10()
    {
        SkillController.UpdateSkillCount(10);
        UpdateSkillQuantity();
    }

    public void OnUsingCurrentSkill() => UsingSkill();

    public void OnUpdateSkillCount(int quantity)
    {
        UpdateSkillQuantity();
        CheckingFirstOwnedSkill();
    }

    public void OnUpdateSkillCountByObjectInGame(int quantity, Vector3 itemWorldPos)
    {
        UpdateSkillQuantity();
        CheckingFirstOwnedSkill();
    }

    public void UpdateCurrentSkill(SkillType type)
    {
        if (type == m_currentSkill) return;
        m_currentSkill = type;
        SetIcon(m_currentSkillIcon, type);
    }

    public void UpdateSwitchSkill(SkillType type)
    {
        if (type == m_switchSkill) return;
        m_switchSkill = type;
        SetIcon(m_switchSkillIcon, type);
    }

    private static void SetIcon(Image? image, SkillType type)
    {
        if (image is null || SkillModel.config?.GetSkillIcon(type) is not { } icon) return;
        if (GameSprites.Find(icon) is { } sprite) image.sprite = sprite;
        else Log.Error($"{SkillConfigObject.FileName}: SkillConfigObject/skillInfos ({type}): icon: no sprite has the address \"{icon}\".");
    }

    public void UpdateSkillQuantity()
    {
        if (m_skillQuantity > 0 && m_currentSkillState == SkillState.Lock) SetSkillState(SkillState.CanUse);
    }

    public void CheckingFirstOwnedSkill()
    {
        if (m_skillButton is not null) m_skillButton.gameObject.SetActive(SkillModel.GetSkillFirstOwned());
    }

    public void SetSkillState(SkillState state)
    {
        m_currentSkillState = state;
        switch (state)
        {
            case SkillState.CanUse:
                if (m_skillButton is not null) m_skillButton.interactable = true;
                if (m_currentSkillIcon is not null) m_currentSkillIcon.material = null;
                break;
            case SkillState.Cooldown:
                _cooldown?.Kill();
                if (m_fakeCooldownBar is not null) m_fakeCooldownBar.fillAmount = Math.Clamp(m_fakeCooldownBar.fillAmount - 1f, 0f, 1f);
                CountdownSkill();
                Grey();
                break;
            default:
                Grey();
                break;
        }
    }

    private void Grey()
    {
        if (m_skillButton is not null) m_skillButton.interactable = false;
        if (m_currentSkillIcon is not null) m_currentSkillIcon.material = m_materialGray;
    }

    /// <summary>The hidden image fills linearly over the cooldown on the game clock; the ring copies it.</summary>
    public void CountdownSkill()
    {
        if (m_fakeCooldownBar is not { } fake)
        {
            SetSkillState(m_skillQuantity > 0 ? SkillState.CanUse : SkillState.Lock);
            return;
        }
        _cooldown = Tween.To(() => fake.fillAmount, v =>
            {
                fake.fillAmount = v;
                m_cooldownBar?.SetFill(fake.fillAmount);
            }, 1f, m_cooldownTime)
            .SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() =>
            {
                _cooldown = null;
                SetSkillState(m_skillQuantity > 0 ? SkillState.CanUse : SkillState.Lock);
            });
    }

    public void UsingSkill()
    {
        if (m_skillQuantity <= 0 || m_currentSkillState != SkillState.CanUse) return;
        SkillController.UsingSkill(m_currentSkill);
        SkillController.UpdateSkillCount(-1);
        UpdateCurrentSkill(m_switchSkill == SkillType.None ? SkillType.ThunderStorm : m_switchSkill);
        UpdateSwitchSkill(SkillModel.GetRandomSkillAvailable());
        UpdateSkillQuantity();
        SetSkillState(SkillState.Cooldown);
    }
}
