namespace Bladebound.Engine;

/// <summary>A named set of attachments, each keyed by slot index and attachment name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int slot, string name), Attachment> _attachments = new();

    public string Name { get; } = name;
    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        _attachments[(slotIndex, name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name)
        => _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove((slotIndex, name));

    /// <summary>Copies every attachment of <paramref name="other"/> into this skin; later skins win on the same key.</summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value;
    }

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments
    {
        get { foreach (var kv in _attachments) yield return (kv.Key.slot, kv.Key.name, kv.Value); }
    }

    public override string ToString() => Name;
}
