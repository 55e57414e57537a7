/*
 * Drives the panel from the start time held in PetModel: CheckingPetLifeTime shows or hides it,
 * and StartLifeTimeCountDown runs the coroutine that works out the time left and redraws it. Start
 * does both once, and updatePetLifeTimeEvent repeats them for a non-empty start. A pickup flies an
 * icon first, and the callback passed along saves the new start time. Slides in both directions go
 * through SetActiveTimeCountDown, where lastIsActive filters out requests for the state already
 * set.
 */
using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The pet life-time panel: in view while a pet lives, counting its time down on real time (so a pause does
/// not stop it); at zero it forgets the pet and sends it away. A new life restarts the count and sends the
/// old pet away.
/// </summary>
public class PetViewUIInGameLifeTime : Behaviour, IFieldCheck
{
    public const string TimeFormat = @"mm\:ss";
    public const float SliderStepSeconds = 0.2f;

    public Image? m_petLifeTimeIcon;
    public Text? m_timeText;
    public Slider? m_timeSlider;
    public GameObject? m_timeContent;
    public PetViewUIInGame? m_petViewUIInGame;
    public RectTransform? m_contentLayout;
    [NonSerialized] public Coroutine? m_timeCoroutine;
    [NonSerialized] public Sequence? slidingSequence;
    [NonSerialized] public float baseAnchorPosX;
    [NonSerialized] public bool lastIsActive;
    [NonSerialized] private Tween? _slider;

    public void CheckFields(FieldReport report)
    {
        report.Required(m_petLifeTimeIcon, nameof(m_petLifeTimeIcon), "no icon can fly in");
        report.Required(m_timeText, nameof(m_timeText), "the time left is not shown");
        report.Required(m_timeSlider, nameof(m_timeSlider), "the time left is not shown");
        report.Required(m_timeContent, nameof(m_timeContent), "the panel never hides");
        report.Required(m_petViewUIInGame, nameof(m_petViewUIInGame), "the panel never slides");
        report.Required(m_contentLayout, nameof(m_contentLayout), "the panel never slides");
    }

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        OnCreate();
    }

    protected virtual void OnCreate()
    {
        PetController.updatePetLifeTimeEvent += OnUpdatePetLifeTime;
        PetController.updatePetLifeTimeByObjectInGameEvent += OnUpdatePetLifeTimeByObjectInGame;
    }

    protected override void OnDestroy() => OnDestroyed();

    /// <summary>
    /// The PetController events are static, so a handler left subscribed would still be called on
    /// the destroyed panel; the tweens are killed because they write to its layout and slider.
    /// </summary>
    protected virtual void OnDestroyed()
    {
        PetController.updatePetLifeTimeEvent -= OnUpdatePetLifeTime;
        PetController.updatePetLifeTimeByObjectInGameEvent -= OnUpdatePetLifeTimeByObjectInGame;
        slidingSequence?.Kill();
        _slider?.Kill();
    }

    protected override void Start()
    {
        // Must be read before CheckingPetLifeTime, whose slide moves the layout; a later reading
        // could take a moved position as the one to slide back to.
        if (m_contentLayout is not null) baseAnchorPosX = m_contentLayout.anchoredPosition.X;
        PetPanelIcons.Show(m_petLifeTimeIcon);
        if (m_timeText is not null) m_timeText.text = "00:00";
        if (m_timeSlider is not null) m_timeSlider.value = 0f;
        CheckingPetLifeTime();
        StartLifeTimeCountDown();
    }

    /// <summary>The time left as the panel shows it: minutes and seconds, no hours.</summary>
    public static string FormatTime(double seconds) => TimeSpan.FromSeconds(seconds).ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole seconds left over whole seconds of a life (each in tenths, rounded half to even, then cut to
    /// whole seconds). A life of no length shows an empty slider rather than dividing by zero.
    /// </summary>
    public static float CalculateTimeSliderValue(double counter, double maxTime)
    {
        // 59.96 becomes 600 tenths, then 60 seconds; 59.94 becomes 599, then 59. Over a 60-second
        // life that is 1 against about 0.98.
        int left = (int)MathF.Round((float)counter * 10f, MidpointRounding.ToEven) / 10;
        int whole = (int)MathF.Round((float)maxTime * 10f, MidpointRounding.ToEven) / 10;
        return whole <= 0 ? 0f : (float)left / whole;
    }

    public void CheckingPetLifeTime()
    {
        if (PetModel.GetPetStartLifeTime().Length > 0) SetActiveTimeCountDown(true);
        else
        {
            // Marks the panel as showing so the call below passes its equality check; at start-up
            // the flag is false and the hide would be skipped.
            lastIsActive = true;
            SetActiveTimeCountDown(false);
        }
    }

    public void StartLifeTimeCountDown()
    {
        // A second routine would count and draw beside the first, and a leftover slider tween
        // would overwrite the new value.
        if (m_timeCoroutine is not null) StopCoroutine(m_timeCoroutine);
        _slider?.Kill();
        m_timeCoroutine = StartCoroutine(CountDownRefreshTime());
    }

    public void OnUpdatePetLifeTime(string value)
    {
        // The countdown clears the start with an empty value, which needs no restart. Otherwise
        // the count reads PetModel, not this value, so the model must already hold the new start.
        if (value.Length == 0) return;
        CheckingPetLifeTime();
        StartLifeTimeCountDown();
        PetController.DoneCurrentPet();
    }

    public void OnUpdatePetLifeTimeByObjectInGame(string quantity, Vector3 itemWorldPos)
    {
        if (Camera.main is null || m_petViewUIInGame is null || m_petLifeTimeIcon is null)
        {
            StartLifeTimeCountDown();
            return;
        }
        var start = ModuleUtils.WorldPosToScreenPos(gameObject, itemWorldPos);
        CheckingPetLifeTime();
        // The time is taken when the callback runs, so the life counts from then and not from the
        // touch.
        m_petViewUIInGame.PlayCollectIconAnimation(1, new Vector3(start.X, start.Y, 0f), m_petLifeTimeIcon,
            () => PetController.UpdatePetStartLifeTime(PetLifeTime.Now()));
    }

    public virtual void SetActiveTimeCountDown(bool isActive)
    {
        if (isActive == lastIsActive) return;
        if (!lastIsActive) m_timeContent?.SetActive(true);
        // Killing an unfinished slide-out also drops its closing callback, which could otherwise
        // hide a panel just reopened.
        slidingSequence?.Kill();
        var seq = Tween.Sequence().SetTarget(this);
        if (m_petViewUIInGame is { } animator && m_contentLayout is { } layout)
            seq.Append(isActive
                ? animator.SlidingInAnimation(baseAnchorPosX, animator.m_slideInType, layout)
                : animator.SlidingInAnimation(animator.m_slideOffset, animator.m_slideOutType, layout));
        if (!isActive) seq.AppendCallback(() => m_timeContent?.SetActive(false));
        slidingSequence = seq;
        lastIsActive = isActive;
    }

    private IEnumerator CountDownRefreshTime()
    {
        // An empty or unreadable start ends the routine before the text or slider is touched.
        if (!PetLifeTime.TryParse(PetModel.GetPetStartLifeTime(), out var startUtc)) yield break;
        double total = PetBridge.GetTotalMinutesLifeTime();
        double maxTime = total * 60.0;
        double counter = 0;
        if (double.IsFinite(total) && total > 0)
        {
            // The cap stays a minute short of DateTime.MaxValue, so neither this addition nor the
            // extra second below overflows.
            var end = startUtc.AddMinutes(Math.Min(total, (DateTime.MaxValue - startUtc).TotalMinutes - 1));
            end = new DateTime(end.Ticks - end.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            // A one-minute life begun at 10:00:00.4 gets the end 10:01:01, leaving 60.6: shown as
            // 01:00 with a full slider.
            counter = (end.AddSeconds(1) - WallClock.UtcNow).TotalSeconds;
        }
        SetSlider(CalculateTimeSliderValue(counter, maxTime));
        while (true)
        {
            // A zero, negative or non-finite length leaves the counter at 0 and ends here on the
            // first pass, as does a life that ran out earlier.
            if (counter <= 0)
            {
                SetActiveTimeCountDown(false);
                PetController.UpdatePetStartLifeTime("");
                PetController.DoneCurrentPet();
                m_timeCoroutine = null;
                yield break;
            }
            if (m_timeText is not null) m_timeText.text = FormatTime(counter);
            yield return new WaitForSecondsRealtime(1f);
            counter -= 1;
            if (m_timeSlider is { } slider)
            {
                _slider?.Kill();
                _slider = Tween.To(() => slider.value, v => slider.value = v, CalculateTimeSliderValue(counter, maxTime), SliderStepSeconds)
                    .SetUpdate(true).SetTarget(this);
            }
        }
    }

    private void SetSlider(float value)
    {
        if (m_timeSlider is not null) m_timeSlider.value = value;
    }
}
