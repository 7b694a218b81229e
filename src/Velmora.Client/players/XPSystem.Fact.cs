namespace Velmora.Client.Players;

public sealed partial class XPSystem
{
    /// <summary>Something a player did that earns XP: a kind and how many times it counts.</summary>
    public class Fact
    {
        public enum Kind
        {
            AllQuestionsCorrect = 0,
            QuestionAnsweredCorrectly = 1,
        }

        public Fact(Kind kind) : this(kind, 1) { }

        protected Fact(Kind kind, int multiplier)
        {
            this.kind = kind;
            this.multiplier = multiplier;
        }

        public Kind kind { get; }
        public int multiplier { get; }

        /// <summary>The XP one unit of the kind earns.</summary>
        public int UnitValue => UnitValueOf(kind.ToString());

        public static int UnitValueOf(string kindName) => kindName switch
        {
            nameof(Kind.QuestionAnsweredCorrectly) => 1,
            nameof(Kind.AllQuestionsCorrect) => 5,
            _ => 0,
        };

        /// <summary>A kind by its exact name.</summary>
        public static Kind FromString(string name) =>
            Enum.TryParse<Kind>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && kind.ToString() == name
                ? kind
                : throw new FormatException("Unknown XP fact: " + name);
    }

    public sealed class IntegerFact(Fact.Kind kind, int value) : Fact(kind, value);

    public sealed class BooleanFact(Fact.Kind kind, bool value) : Fact(kind, value ? 1 : 0);
}

/// <summary>The XP one fact earned.</summary>
public sealed record XPRecord(XPSystem.Fact fact)
{
    public int xpEarned { get; } = fact.multiplier * fact.UnitValue;
}
