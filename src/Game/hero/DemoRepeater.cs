using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Makes a copy of a template at its own place every few seconds of game time, under the running level.
/// Demo levels use it to show objects that run once and go (a lightning strike) again and again.
/// </summary>
public sealed class DemoRepeater : Behaviour
{
    public GameObject? m_template;
    public float m_firstDelay;
    public float m_interval = 4f;

    protected override void Start()
    {
        if (m_template is null)
        {
            Log.Error($"DemoRepeater on '{name}': m_template is not set; nothing is made.");
            return;
        }
        StartCoroutine(Repeat(m_template));
    }

    private IEnumerator Repeat(GameObject template)
    {
        if (m_firstDelay > 0f) yield return new WaitForSeconds(m_firstDelay);
        while (true)
        {
            var copy = LevelRoot.Instantiate(template, transform.position, $"A copy of '{template.name}' made by '{name}'");
            copy.SetActive(true);
            yield return new WaitForSeconds(Math.Max(0.1f, m_interval));
        }
    }
}
