using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A persistent host for timed routines that must outlive the object that starts them.</summary>
public sealed class CoroutineHelper : Behaviour
{
    public static GameObject? m_go;
    private static EngineContext? s_context;

    /// <summary>Runs the routine on a new host component of the "corountine" object, which survives scene loads.</summary>
    public static Coroutine NewCoroutine(IEnumerator routine)
    {
        // A host left from an earlier engine context (a test, a restart) is not run by this one's loop.
        if (m_go == null || !ReferenceEquals(s_context, EngineContext.Current))
        {
            m_go = new GameObject("corountine");
            DontDestroyOnLoad(m_go);
            s_context = EngineContext.Current;
        }
        return m_go.AddComponent<CoroutineHelper>().StartCoroutine(routine);
    }
}
