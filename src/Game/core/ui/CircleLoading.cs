/*
 * Shows or hides the fader as MainController.activeLoadingEvent asks, and gives each show its own
 * countdown in case no hide request follows.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The loading overlay: a fader showing one of its children at a time, hidden again after 5 s.</summary>
public sealed class CircleLoading : Behaviour
{
    public const float AutoHideSeconds = 5f;

    public GameObject? m_fader;
    [NonSerialized] private Coroutine? _autoHide;

    protected override void Awake() => MainController.activeLoadingEvent += OnActiveLoading;
    protected override void OnDestroy() => MainController.activeLoadingEvent -= OnActiveLoading;

    private void OnActiveLoading(bool active, int childIndex)
    {
        if (m_fader is not { } fader) return;
        fader.SetActive(active);
        var t = fader.transform;
        // An index that matches no child, such as -1, leaves them all off.
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i == childIndex);
        // A countdown left from an earlier show would hide this one early: a second show at 3 s
        // must last until 8 s, not 5 s.
        if (_autoHide is not null) StopCoroutine(_autoHide);
        _autoHide = null;
        if (active) _autoHide = StartCoroutine(AutoHide(fader));
    }

    private System.Collections.IEnumerator AutoHide(GameObject fader)
    {
        yield return new WaitForSeconds(AutoHideSeconds);
        _autoHide = null;
        fader.SetActive(false);
    }
}
