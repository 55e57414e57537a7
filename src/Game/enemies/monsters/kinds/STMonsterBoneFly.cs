namespace Bladebound.Game;

/// <summary>
/// The model chasing flyer: it hunts the hero in bursts and shields itself between them, as its base
/// describes; it keeps the size it was placed with whichever way it faces.
/// </summary>
public sealed class STMonsterBoneFly : STMonsterBurstFlyer
{
    protected override string KindName => "the fly";

    // Its flight runs on its own clock, not on animation completions, so a hit animation cuts nothing off.
    protected override bool UsesOwnHitAnimation => true;
}
