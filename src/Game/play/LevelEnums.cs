namespace Bladebound.Game;

/// <summary>Why the level is being left; decides the interstitial and the next view.</summary>
public enum QuitGameReason { Back = 0, Fail = 1, Win = 2, Restart = 3, Skip = 4 }

/// <summary>A background theme.</summary>
public enum Season
{
    Spring = 0, Summer = 1, Autumn = 2, Winter = 3, Ramadan = 4, Castle = 5, Universe = 6, Library = 7,
    Mushroom = 8, Lava = 9, Underground = 10, Mountain = 11, Sky = 12, RedBlue = 13, StickFight = 14,
    Gold = 15, Stone = 16, Forest = 17,
}

/// <summary>Sent by weather zones; only rain changes anything.</summary>
public enum Weather { None = 0, Rain = 1, Sunny = 2, Storm = 3 }

public enum InputTutorialType { Hold = 0, Click = 1 }

public enum InputTutorialTarget { Fight = 0, Jump = 1, Left = 2, Right = 3, Dash = 4 }
