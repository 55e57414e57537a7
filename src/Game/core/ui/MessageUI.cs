/*
 * Plays one tween sequence on a single box for each MainController.noticeEvent. Notices do not
 * queue: a new one replaces the text and restarts the slide from the resting position stored in
 * Awake.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The toast: a box that slides down into view with a message, holds, and slides back up, on real time.</summary>
public sealed class MessageUI : Behaviour
{
    public const float Drop = 300f;
    public const float CutsceneDrop = 200f;

    public RectTransform? m_content;
    [NonSerialized] private Vector2 m_startPos;
    [NonSerialized] private Tween? _sequence;

    protected override void Awake()
    {
        if (m_content is { } box)
        {
            m_startPos = box.anchoredPosition;
            box.gameObject.SetActive(false);
        }
        MainController.noticeEvent += OnNotice;
    }

    protected override void OnDestroy() => MainController.noticeEvent -= OnNotice;

    private void OnNotice(string message)
    {
        if (m_content is not { } box) return;
        if (box.Find("text")?.GetComponent<Text>() is { } text) text.text = message;
        // Killed before the box is reset, or the old sequence would keep moving it and hide it in
        // the middle of the new message.
        _sequence?.Kill();
        box.anchoredPosition = m_startPos;
        box.gameObject.SetActive(true);
        float y = m_startPos.Y;
        // With a resting y of 100 the box stops at -200, or at -400 during a cutscene in the game
        // view.
        float extra = MainModel.currentSceneType == SceneType.Game && MainModel.inCutscene ? CutsceneDrop : 0f;
        _sequence = Tween.Sequence()
            .Append(box.DOAnchorPosY(y - Drop - extra, 0.5f).SetEase(Tween.DefaultEase))
            .AppendInterval(2f)
            .Append(box.DOAnchorPosY(y, 0.5f).SetEase(Tween.DefaultEase))
            .AppendCallback(() => box.gameObject.SetActive(false))
            .SetUpdate(true);
    }
}
