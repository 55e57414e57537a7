using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A branching conversation: a graph of nodes, the first being the root, each spoken by the player or by
/// the other side. Nodes are found by name through an index built when the conversation is loaded; a
/// later node of the same name wins it. Level play only holds this data: nothing walks a conversation.
/// </summary>
public sealed class Dialogue
{
    public List<DialogueNode> nodes = new();
    /// <summary>Where the authoring tool places a new node; the game does not read it.</summary>
    public Vector2 newNodeOffset = new(250f, 0f);

    [NonSerialized] private readonly Dictionary<string, DialogueNode> nodeLookup = new(StringComparer.Ordinal);

    /// <summary>Rebuilds the name index (after loading or editing the nodes).</summary>
    public void OnValidate()
    {
        nodeLookup.Clear();
        foreach (var node in nodes) nodeLookup[node.name] = node;
    }

    public IEnumerable<DialogueNode> GetAllNodes() => nodes;

    /// <summary>The first node, or null for a conversation without nodes.</summary>
    public DialogueNode? GetRootNode() => nodes.Count > 0 ? nodes[0] : null;

    /// <summary>The nodes the parent's children name, in order, as they are walked; unknown names are skipped.</summary>
    public IEnumerable<DialogueNode> GetAllChildren(DialogueNode parent)
    {
        foreach (var childName in parent.children)
            if (nodeLookup.TryGetValue(childName, out var child)) yield return child;
    }

    public IEnumerable<DialogueNode> GetPlayerChildren(DialogueNode current)
    {
        foreach (var child in GetAllChildren(current))
            if (child.isPlayerSpeaking) yield return child;
    }

    public IEnumerable<DialogueNode> GetAIChildren(DialogueNode current)
    {
        foreach (var child in GetAllChildren(current))
            if (!child.isPlayerSpeaking) yield return child;
    }

    public bool TryGetNode(string nodeName, out DialogueNode node) => nodeLookup.TryGetValue(nodeName, out node!);
}

/// <summary>One line of a conversation; its name identifies it.</summary>
[Serializable]
public sealed class DialogueNode
{
    public string name = "";
    public bool isPlayerSpeaking;
    public string text = "";
    public List<string> children = new();
    /// <summary>The node's box in the authoring tool; the game only hands it out.</summary>
    public Rect rect = new(0f, 0f, 200f, 100f);
    public string onEnterAction = "";
    public string onExitAction = "";
    public Condition condition = new();

    public Rect GetRect() => rect;
    public string GetText() => text;
    public List<string> GetChildren() => children;
    public bool IsPlayerSpeaking() => isPlayerSpeaking;
    public string GetOnEnterAction() => onEnterAction;
    public string GetOnExitAction() => onExitAction;
    public bool CheckCondition(IEnumerable<IPredicateEvaluator> evaluators) => condition.Check(evaluators);
}

/// <summary>Fires its designer-bound reaction when asked for its own action name; a target for bound calls.</summary>
public sealed class DialogueTrigger : Behaviour
{
    public string action = "";
    public DesignerEvent onTrigger = new();

    public void Trigger(string actionToTrigger)
    {
        if (string.Equals(actionToTrigger, action, StringComparison.Ordinal)) onTrigger.Invoke();
    }
}
