/*
 * Checks how quest conditions combine the answers of evaluators, and how a dialogue resolves the
 * children of a node. Fixed evaluators stand in for game state, so an outcome depends on the
 * answers and the negate flag alone. The same predicates are then nested into disjunctions,
 * conditions and finally a dialogue node, which passes the evaluators down. The dialogue tests
 * call OnValidate after changing nodes and before walking the children.
 */
namespace Bladebound.Game.Tests.Play.Quests;

/// <summary>The condition language and conversations' children.</summary>
public class ConditionTests
{
    /// <summary>Answers a fixed value (null: does not know) for every predicate, and counts the questions.</summary>
    private sealed class Fixed(bool? answer) : IPredicateEvaluator
    {
        /// <summary>
        /// The count tells an evaluator that was skipped from one that was asked and agreed.
        /// </summary>
        public int Asked;
        public bool? Evaluate(string predicate, string[] parameters)
        {
            Asked++;
            return answer;
        }
    }

    /// <summary>
    /// Any letter other than t or f gives null, so a dash is just the readable way to write "does
    /// not know".
    /// </summary>
    private static IPredicateEvaluator[] Evaluators(string answers)
        => answers.Select(c => (IPredicateEvaluator)new Fixed(c switch { 't' => true, 'f' => false, _ => null })).ToArray();

    /// <summary>Answers: one letter per evaluator, t true, f false, - no answer.</summary>
    [Theory]
    [InlineData("", false, true)] // nobody answers: holds
    [InlineData("-", true, true)] // unknown, negated or not
    [InlineData("-", false, true)]
    [InlineData("t", false, true)]
    [InlineData("f", false, false)]
    [InlineData("t", true, false)]
    [InlineData("f", true, true)]
    [InlineData("tf", false, false)] // one true one false: fails
    [InlineData("t-t", false, true)]
    [InlineData("ff", true, true)]
    [InlineData("ft", true, false)]
    public void A_predicate_fails_on_the_first_answer_equal_to_negate(string answers, bool negate, bool holds)
    {
        // An answer equal to negate fails the predicate, and null equals neither value. With "tf"
        // and no negation the t passes and the f fails it; with "ff" negated, neither answer is
        // true, so it holds.
        var p = new Condition.Predicate { predicate = "Any", negate = negate };
        Assert.Equal(holds, p.Check(Evaluators(answers)));
    }

    [Fact]
    public void A_predicate_stops_asking_at_the_first_failing_answer()
    {
        var first = new Fixed(false);
        var second = new Fixed(true);
        Assert.False(new Condition.Predicate { predicate = "Any" }.Check([first, second]));
        // The first answer, false, equals the default negate and settles the result, so the second
        // evaluator is not asked.
        Assert.Equal((1, 0), (first.Asked, second.Asked));
    }

    /// <summary>
    /// The outcome is set through negate alone, on the assumption that the evaluator answers true:
    /// P(false) is negated, so that true answer fails it.
    /// </summary>
    private static Condition.Predicate P(bool holds) => new() { predicate = "P", negate = !holds };

    /// <summary>Every OR must hold for the AND; an OR needs one predicate that holds (evaluator says true throughout).</summary>
    [Theory]
    [InlineData(new int[0], true)] // empty AND holds
    [InlineData(new[] { 0 }, false)] // an OR without predicates fails the condition
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 3 }, true)]
    [InlineData(new[] { 1, 3 }, true)]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(new[] { 1, 0 }, false)]
    public void A_condition_is_an_and_of_ors(int[] disjunctions, bool holds)
    {
        // 1: one true predicate; 2: one false; 3: a false then a true.
        var ors = disjunctions.Select(d => new Condition.Disjunction
        {
            @or = d switch { 1 => [P(true)], 2 => [P(false)], 3 => [P(false), P(true)], _ => [] },
        }).ToArray();
        // For { 1, 2 } the first OR holds and the second has just a failing predicate, so the AND
        // fails. For { 3 } the false predicate is made up for by the true one after it.
        Assert.Equal(holds, new Condition { @and = ors }.Check([new Fixed(true)]));
    }

    /// <summary>
    /// Two nodes share the name "a" but differ in text, and the root lists a name without a node.
    /// The texts therefore show which duplicate was taken and that the gap was skipped.
    /// </summary>
    private static Dialogue Conversation()
    {
        var d = new Dialogue
        {
            nodes =
            [
                new DialogueNode { name = "root", text = "Hello", children = ["a", "missing", "b", "c"] },
                new DialogueNode { name = "a", isPlayerSpeaking = true, text = "first a" },
                new DialogueNode { name = "b", text = "b" },
                new DialogueNode { name = "c", isPlayerSpeaking = true, text = "c" },
                new DialogueNode { name = "a", isPlayerSpeaking = true, text = "second a" },
            ],
        };
        d.OnValidate();
        return d;
    }

    [Fact]
    public void Children_follow_the_names_in_order_skip_missing_ones_and_a_later_node_of_a_name_wins()
    {
        var d = Conversation();
        var root = d.GetRootNode()!;
        Assert.Equal(["second a", "b", "c"], d.GetAllChildren(root).Select(n => n.text));
        Assert.Equal(["second a", "c"], d.GetPlayerChildren(root).Select(n => n.text));
        Assert.Equal(["b"], d.GetAIChildren(root).Select(n => n.text));
        Assert.Null(new Dialogue().GetRootNode());
    }

    [Fact]
    public void Children_are_walked_lazily_so_nodes_added_before_the_walk_are_seen()
    {
        var d = Conversation();
        // The sequence is only created here. It is walked in the last check, after the node was
        // added, so "late" appears in the place the root's list gives it.
        var children = d.GetAllChildren(d.GetRootNode()!);
        d.nodes.Add(new DialogueNode { name = "missing", text = "late" });
        d.OnValidate();
        Assert.Equal(["second a", "late", "b", "c"], children.Select(n => n.text));
    }

    [Fact]
    public void A_node_checks_its_own_condition_and_a_trigger_fires_only_for_its_action()
    {
        var node = new DialogueNode { condition = new Condition { @and = [new Condition.Disjunction { @or = [P(false)] }] } };
        Assert.False(node.CheckCondition([new Fixed(true)]));
        // The predicate is negated, yet with no evaluators there is no answer that could fail it,
        // so the node's condition holds.
        Assert.True(node.CheckCondition([]));

        using var host = new Engine.HeadlessHost();
        var trigger = new Engine.GameObject("trigger").AddComponent<DialogueTrigger>();
        trigger.action = "GiveQuest";
        int fired = 0;
        trigger.onTrigger.AddListener(() => fired++);
        // This differs from the action in the case of one letter, so it shows that the comparison
        // is case-sensitive.
        trigger.Trigger("giveQuest");
        trigger.Trigger("Other");
        Assert.Equal(0, fired);
        trigger.Trigger("GiveQuest");
        Assert.Equal(1, fired);
    }
}
