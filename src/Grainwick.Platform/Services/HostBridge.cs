using System.Globalization;
using System.Runtime.CompilerServices;
using Grainwick.Platform.Core;

namespace Grainwick.Platform.Services;

/// <summary>One call through the host bridge: a constructor ("new"), a static field read ("static") or a method of an object.</summary>
public sealed record BridgeCall(string Target, string Member, IReadOnlyList<object?> Arguments)
{
    public override string ToString() =>
        $"{Target}.{Member}({string.Join(", ", Arguments.Select(a => a is string s ? $"\"{s}\"" : Convert.ToString(a, CultureInfo.InvariantCulture) ?? "null"))})";
}

/// <summary>An object made through the host bridge; its calls are recorded by the bridge and kept as its state.</summary>
public sealed class HostObject
{
    private readonly HostBridge _bridge;
    private readonly Dictionary<string, object?> _extras = new(StringComparer.Ordinal);

    internal HostObject(HostBridge bridge, string className, string id)
    {
        _bridge = bridge;
        ClassName = className;
        Id = id;
    }

    public string ClassName { get; }

    /// <summary>How the bridge's record names this object ("android.content.Intent#1").</summary>
    public string Id { get; }

    /// <summary>The value given to setAction, if any.</summary>
    public string? Action { get; private set; }

    /// <summary>The value given to setType, if any.</summary>
    public string? Type { get; private set; }

    /// <summary>The extras put on the object, by name.</summary>
    public IReadOnlyDictionary<string, object?> Extras => _extras;

    public override string ToString() => Id;

    /// <summary>Calls a method of the object: recorded, and setAction, setType, putExtra and startActivity understood.</summary>
    public object? Call(string method, params object?[] args)
    {
        _bridge.Record(new BridgeCall(Id, method, args));
        switch (method)
        {
            case "setAction" when args.Length == 1:
                Action = args[0] as string;
                return this;
            case "setType" when args.Length == 1:
                Type = args[0] as string;
                return this;
            case "putExtra" when args.Length == 2 && args[0] is string key:
                _extras[key] = args[1];
                return this;
            case "startActivity" when args.Length == 1 && args[0] is HostObject intent:
                _bridge.Start(intent);
                return null;
            default:
                return null;
        }
    }
}

/// <summary>How the desktop answered a started activity.</summary>
public enum ActivityOutcome
{
    /// <summary>Nothing on this machine handles the activity; it is only recorded.</summary>
    Unhandled,

    /// <summary>A send of text: the text went on the clipboard, since the desktop has no share sheet.</summary>
    CopiedToClipboard,

    /// <summary>A send of text the clipboard refused.</summary>
    ClipboardRefused,
}

/// <summary>
/// A stand-in for a mobile host's bridge to its own classes: objects made by class name, static
/// constants, the current activity and its started activities, every call recorded in order. On
/// the desktop a started send of plain text puts its text on the world's clipboard.
/// </summary>
public sealed class HostBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";

    private static readonly Dictionary<string, string> Constants = new(StringComparer.Ordinal)
    {
        [IntentClass + ".ACTION_SEND"] = ActionSend,
        [IntentClass + ".EXTRA_SUBJECT"] = ExtraSubject,
        [IntentClass + ".EXTRA_TEXT"] = ExtraText,
    };

    private static ConditionalWeakTable<World, HostBridge> Bridges { get; } = new();
    private readonly World _world;
    private readonly List<BridgeCall> _calls = [];
    private HostObject? _activity;
    private int _made;

    private HostBridge(World world) => _world = world;

    public static HostBridge Of(World world) => Bridges.GetValue(world, static w => new HostBridge(w));

    /// <summary>Every call through the bridge, in order.</summary>
    public IReadOnlyList<BridgeCall> Calls => _calls;

    /// <summary>The answer to the latest started activity.</summary>
    public ActivityOutcome LastOutcome { get; private set; } = ActivityOutcome.Unhandled;

    /// <summary>Makes an object of the class with the constructor's arguments.</summary>
    public HostObject New(string className, params object?[] args)
    {
        _made++;
        var obj = new HostObject(this, className, className + "#" + _made.ToString(CultureInfo.InvariantCulture));
        Record(new BridgeCall(className, "new", args));
        return obj;
    }

    /// <summary>A static constant of a class (an unknown one reads null and is logged).</summary>
    public string? GetStatic(string className, string field)
    {
        Record(new BridgeCall(className, "static " + field, []));
        if (Constants.TryGetValue(className + "." + field, out var value))
        {
            return value;
        }

        _world.Log.Warning($"The host bridge has no constant {className}.{field}.");
        return null;
    }

    /// <summary>The host's current activity.</summary>
    public HostObject CurrentActivity()
    {
        Record(new BridgeCall("host", "currentActivity", []));
        return _activity ??= new HostObject(this, "host.Activity", "currentActivity");
    }

    internal void Record(BridgeCall call) => _calls.Add(call);

    internal void Start(HostObject intent)
    {
        if (intent.Action == ActionSend && intent.Type == "text/plain" && intent.Extras.GetValueOrDefault(ExtraText) is string text)
        {
            var copied = Clipboards.Of(_world).SetText(text);
            LastOutcome = copied ? ActivityOutcome.CopiedToClipboard : ActivityOutcome.ClipboardRefused;
            if (copied)
            {
                _world.Log.Info($"Shared by the clipboard: {text}");
            }
            else
            {
                _world.Log.Warning("Sharing failed: the clipboard refused the text.");
            }

            return;
        }

        LastOutcome = ActivityOutcome.Unhandled;
        _world.Log.Info($"Started {intent.Id} (action {intent.Action ?? "none"}); nothing on this machine handles it.");
    }
}
