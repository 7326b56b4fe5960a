namespace ZanBattle;

/// <summary>Tables whose rows disagree with each other or with the rules; the message has one line per problem, each naming the file and row.</summary>
public sealed class TableCheckException : FormatException
{
    public TableCheckException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
