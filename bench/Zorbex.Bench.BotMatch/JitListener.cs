using System.Diagnostics.Tracing;
namespace Zorbex.Bench.BotMatch;

/// <summary>Lists the methods the runtime compiles on one thread while switched on, with how often each was compiled.</summary>
internal sealed class JitListener : EventListener
{
    public readonly List<(DateTime At, string Method)> Methods = new();
    public bool On;
    public long ThreadId;
    protected override void OnEventSourceCreated(EventSource source)
    {
        // The compiler's keyword: a verbose method load for each method compiled.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.OSThreadId != ThreadId || e.EventName is null || !e.EventName.StartsWith("MethodLoadVerbose")) return;
        var names = e.PayloadNames!;
        string Field(string name) => names.IndexOf(name) is var i and >= 0 ? e.Payload![i] as string ?? "" : "";
        lock (Methods) Methods.Add((e.TimeStamp.ToUniversalTime(), $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}"));
    }
}
