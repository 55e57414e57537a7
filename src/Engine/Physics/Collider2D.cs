namespace Bladebound.Engine;

/// <summary>Base of 2D colliders. The physics layer fills this in; the object model only names it.</summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] private Vector2 m_offset;
    public bool isTrigger;

    public Vector2 offset { get => m_offset; set => m_offset = value; }
}
