using System.Text.Json.Serialization;

namespace Zorbex.Server.Operator;

/// <summary>The operator socket's messages, serialised without reflection.</summary>
[JsonSerializable(typeof(string[]), TypeInfoPropertyName = "StringArray")]
[JsonSerializable(typeof(OperatorAnswer))]
internal sealed partial class OperatorJson : JsonSerializerContext;
