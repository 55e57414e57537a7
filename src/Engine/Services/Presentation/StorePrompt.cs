namespace Bladebound.Engine.Services;

/// <summary>
/// A store dialog of the test-mode stand-ins (the review's rating sheet, the update's install prompt),
/// shown by the ad presenter until the player answers it with one of its two buttons.
/// </summary>
public sealed class StorePrompt
{
    internal StorePrompt(string title, string text, string acceptLabel, string declineLabel)
    {
        Title = title;
        Text = text;
        AcceptLabel = acceptLabel;
        DeclineLabel = declineLabel;
    }

    public string Title { get; }
    public string Text { get; }
    public string AcceptLabel { get; }
    public string DeclineLabel { get; }
    public bool IsAnswered { get; private set; }
    public bool Accepted { get; private set; }

    internal event Action<bool>? Answered;

    public void Accept() => Answer(true);
    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Accepted = accepted;
        Answered?.Invoke(accepted);
    }
}
