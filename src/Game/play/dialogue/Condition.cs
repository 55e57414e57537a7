namespace Bladebound.Game;

/// <summary>Answers named questions for conditions; no answer (null) means it does not know the predicate.</summary>
public interface IPredicateEvaluator
{
    bool? Evaluate(string predicate, string[] parameters);
}

/// <summary>
/// An AND of ORs of named predicates, shared by conversations and quest objectives. An empty AND holds, an
/// empty OR fails, and a predicate nobody knows holds: a condition only fails on an answer against it.
/// </summary>
[Serializable]
public sealed class Condition
{
    public Disjunction[] @and = [];

    public bool Check(IEnumerable<IPredicateEvaluator> evaluators)
    {
        foreach (var d in @and)
            if (!d.Check(evaluators)) return false;
        return true;
    }

    [Serializable]
    public sealed class Disjunction
    {
        public Predicate[] @or = [];

        public bool Check(IEnumerable<IPredicateEvaluator> evaluators)
        {
            foreach (var p in @or)
                if (p.Check(evaluators)) return true;
            return false;
        }
    }

    [Serializable]
    public sealed class Predicate
    {
        public string predicate = "";
        public string[] parameters = [];
        public bool negate;

        /// <summary>Fails on the first answer equal to <see cref="negate"/>; holds otherwise, also when nobody answers.</summary>
        public bool Check(IEnumerable<IPredicateEvaluator> evaluators)
        {
            foreach (var e in evaluators)
                if (e.Evaluate(predicate, parameters) is { } answer && answer == negate) return false;
            return true;
        }
    }
}
