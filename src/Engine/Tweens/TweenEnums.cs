namespace Bladebound.Engine;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start again.</summary>
    Restart,
    /// <summary>Every second cycle runs backwards (ping-pong).</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How the points of a path tween are joined.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth curve passing through every point.</summary>
    CatmullRom,
}

/// <summary>Which clock moves a tween.</summary>
public enum UpdateType
{
    /// <summary>Once a frame, after every Update, by the frame's delta.</summary>
    Normal,
    /// <summary>Once a physics step, after the step, by the fixed delta: what moves bodies, so riders are carried evenly.</summary>
    Fixed,
}
