/*
 * Holds a routine until its tween ends or, with rewind, is back at its start.
 */
namespace Bladebound.Engine;

/// <summary>Lets a routine <c>yield return tween.WaitForCompletion()</c>.</summary>
internal sealed class WaitForTween(Tween tween, bool rewind) : IYieldInstruction
{
    public bool keepWaiting
    {
        get
        {
            if (!tween.IsActive || tween.IsComplete) return false;
            // Without HasStarted, a tween waiting at zero would count as rewound.
            return !(rewind && tween.HasStarted && tween.Elapsed() <= 0);
        }
    }
}
