using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The on-screen pad of the Game view (left, right, jump, fight, dash and a tutorial hand) and the keyboard,
/// turned into seven actions the hero and a few level objects listen to. Input is blocked until the level
/// is ready and whenever the bus stops the hero. The same component reads the test keys (a test trigger,
/// the skill and pet counters) and, on the desktop, keys that play the pad's buttons: W jumps, J or X
/// holds the fight button, K or C dashes. A and D stay test keys, so the arrows steer.
/// </summary>
public sealed class InputController : Behaviour
{
    public const string KeyFirstBossKilled = "first-boss-killed";
    public const string TestTriggerKey = "key-test";
    public const string AnimationClick = "click1";
    public const string AnimationHold = "click3";

    // Actions: public delegates, because a dash pickup raises the dash itself.
    public static Action? leftAction;
    public static Action? rightAction;
    public static Action? releaseMove;
    public static Action? jumpAction;
    public static Action? fightAction;
    public static Action? fightExitAction;
    public static Action? dashAction;

    public GameObject? m_buttonJump;
    public GameObject? m_buttonFight;
    public GameObject? m_buttonDash;
    public SkeletonGraphic? m_tutorialHand;

    [NonSerialized] private bool m_stop = true;
    [NonSerialized] private bool m_leftEnter;
    [NonSerialized] private bool m_rightEnter;
    [NonSerialized] private bool m_jumpEnter;
    [NonSerialized] private bool m_fightEnter;
    [NonSerialized] private bool _shownOnce;

    public bool Stopped => m_stop;
    public bool LeftHeld => m_leftEnter;
    public bool RightHeld => m_rightEnter;
    public bool FightHeld => m_fightEnter;

    protected override void Awake()
    {
        GameController.stopPlayerEvent += Stop;
        GameController.resumePlayerEvent += Resume;
        GameController.readyPlayEvent += OnReadyPlay;
        GameController.activeInputEvent += OnActive;
        GameController.activateInputTutorialEvent += OnActivateTutorial;
        if (m_tutorialHand is { } hand) hand.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        GameController.stopPlayerEvent -= Stop;
        GameController.resumePlayerEvent -= Resume;
        GameController.readyPlayEvent -= OnReadyPlay;
        GameController.activeInputEvent -= OnActive;
        GameController.activateInputTutorialEvent -= OnActivateTutorial;
    }

    // ---- per frame --------------------------------------------------------------------------------

    protected override void Update()
    {
        if (m_stop) return;

        if (Input.GetKeyDown(KeyCode.LeftArrow)) m_leftEnter = true;
        if (Input.GetKeyDown(KeyCode.RightArrow)) m_rightEnter = true;
        if (Input.GetKeyUp(KeyCode.LeftArrow)) m_leftEnter = false;
        if (Input.GetKeyUp(KeyCode.RightArrow)) m_rightEnter = false;

        bool buttonJumped = false;
        // A phone with no finger on the screen moves nothing; everywhere else movement always runs.
        if (!Application.isMobilePlatform || Input.touchCount > 0)
        {
            if (m_leftEnter) leftAction?.Invoke();
            else if (m_rightEnter) rightAction?.Invoke();
            if (m_jumpEnter)
            {
                // One touch of the jump button jumps once, however long the finger stays.
                jumpAction?.Invoke();
                m_jumpEnter = false;
                buttonJumped = true;
            }
        }

        if (!buttonJumped && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W)))
        {
            jumpAction?.Invoke();
            m_jumpEnter = false;
        }

        if (!m_leftEnter && !m_rightEnter && !Input.GetKey(KeyCode.LeftArrow) && !Input.GetKey(KeyCode.RightArrow))
            releaseMove?.Invoke();

        TestKeys();
        PadKeys();
    }

    private static void TestKeys()
    {
        if (Input.GetKeyDown(KeyCode.O)) GameController.DoTrigger(TestTriggerKey, true, null);
        if (Input.GetKeyDown(KeyCode.P)) GameController.DoTrigger(TestTriggerKey, false, null);
        if (Input.GetKeyDown(KeyCode.S)) fightAction?.Invoke();
        if (Input.GetKeyUp(KeyCode.S)) fightExitAction?.Invoke();
        if (Input.GetKeyDown(KeyCode.D)) dashAction?.Invoke();
        if (Input.GetKeyDown(KeyCode.A)) ModuleBridge.UsingCurrentSkill();
        if (Input.GetKeyDown(KeyCode.E)) ModuleBridge.UpdateSkillCount(3);
        if (Input.GetKeyDown(KeyCode.L)) ModuleBridge.UpdatePetStartLifeTime(WallClock.UtcNow.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture));
        if (Input.GetKeyDown(KeyCode.P)) ModuleBridge.UpdatePetCount(1);
    }

    /// <summary>Keys that play the pad's buttons, so the desktop needs no mouse: fight held as the button is, dash as its click.</summary>
    private void PadKeys()
    {
        if (Input.GetKeyDown(KeyCode.J) || Input.GetKeyDown(KeyCode.X)) FightEnter();
        if ((Input.GetKeyUp(KeyCode.J) || Input.GetKeyUp(KeyCode.X)) && !Input.GetKey(KeyCode.J) && !Input.GetKey(KeyCode.X)) FightExit();
        if (Input.GetKeyDown(KeyCode.K) || Input.GetKeyDown(KeyCode.C)) DashOnClick();
    }

    // ---- buttons (bound in the view's content) ----------------------------------------------------

    public void OnLeftPointerEnter() => m_leftEnter = true;
    public void OnLeftPointerExit() => m_leftEnter = false;
    public void OnRightPointerEnter() => m_rightEnter = true;
    public void OnRightPointerExit() => m_rightEnter = false;
    public void OnJumpPointerEnter() => m_jumpEnter = true;
    public void OnJumpPointerExit() => m_jumpEnter = false;

    public void FightOnclick()
    {
        if (!m_stop) fightAction?.Invoke();
    }

    public void FightEnter()
    {
        if (m_stop || m_fightEnter) return;
        m_fightEnter = true;
        fightAction?.Invoke();
    }

    public void FightExit()
    {
        if (m_stop || !m_fightEnter) return;
        m_fightEnter = false;
        fightExitAction?.Invoke();
    }

    public void DashOnClick()
    {
        if (!m_stop) dashAction?.Invoke();
    }

    // ---- bus --------------------------------------------------------------------------------------

    private void OnReadyPlay()
    {
        m_stop = false;
        ShowPad(true);
    }

    private void OnActive(bool active)
    {
        m_stop = !active;
        ShowPad(active);
    }

    /// <summary>The pad stays visible; a fight press held through the stop is still released later.</summary>
    private void Stop(bool isFinish)
    {
        m_stop = true;
        ClearMoves();
    }

    private void Resume()
    {
        m_stop = false;
        ClearMoves();
    }

    private void ClearMoves() => m_leftEnter = m_rightEnter = m_jumpEnter = false;

    private void ShowPad(bool visible)
    {
        if (!this) return;
        if (visible)
        {
            if (!_shownOnce)
            {
                _shownOnce = true;
                if (m_buttonDash is { } dash) dash.SetActive(SavedValues.GetInt(KeyFirstBossKilled, 0) != 0);
            }
            ClearMoves();
            if (m_buttonFight is { } fight) fight.SetActive(true);
        }
        gameObject.SetActive(visible);
    }

    private void OnActivateTutorial(InputTutorialType type, InputTutorialTarget target, bool toActive)
    {
        if (!this || !gameObject.activeSelf || m_tutorialHand is not { } hand) return;
        hand.gameObject.SetActive(toActive);
        if (!toActive) return;
        hand.AnimationState?.SetAnimation(0, type == InputTutorialType.Click ? AnimationClick : AnimationHold, true);
        if (target != InputTutorialTarget.Fight)
        {
            hand.gameObject.SetActive(false);
            return;
        }
        if (m_buttonFight is { } fight) hand.transform.position = fight.transform.position;
    }

    protected override void OnApplicationPause(bool paused)
    {
        ClearMoves();
        if (transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}
