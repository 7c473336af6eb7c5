namespace Zorbex.Server.Operator;

/// <summary>What the server answers the command line: the command's exit code and what it wrote.</summary>
public sealed record OperatorAnswer(int Exit, string Output);
