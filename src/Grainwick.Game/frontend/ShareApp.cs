using Grainwick.Platform.Core;
using Grainwick.Platform.Services;
using Grainwick.Platform.Ui;

namespace Grainwick.Game;

/// <summary>
/// The share button: hands the game's title and its store page to the host's send action. On the
/// desktop the host bridge puts the link on the clipboard, and the note says so.
/// </summary>
public class ShareApp : Behaviour
{
    public const string CopiedText = "Store link copied to the clipboard";

    private readonly string subject = "Grainwick";
    private string body = "";

    /// <summary>A short note shown after a share (optional).</summary>
    public Text? note;

    /// <summary>Seconds the note stays.</summary>
    public float noteSeconds = 2.5f;

    public string Subject => subject;

    public string Body => body;

    protected override void OnCreated() => body = GameLinks.Load(World).GamePage;

    public void shareText()
    {
        FrontEnd.Click(World);
        var bridge = HostBridge.Of(World);
        var intent = bridge.New(HostBridge.IntentClass);
        intent.Call("setAction", bridge.GetStatic(HostBridge.IntentClass, "ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", bridge.GetStatic(HostBridge.IntentClass, "EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", bridge.GetStatic(HostBridge.IntentClass, "EXTRA_TEXT"), body);
        bridge.CurrentActivity().Call("startActivity", intent);
        if (note is null)
        {
            return;
        }

        note.Value = bridge.LastOutcome switch
        {
            ActivityOutcome.CopiedToClipboard => CopiedText,
            ActivityOutcome.ClipboardRefused => "The link could not be copied",
            _ => "",
        };
        note.Owner.SetActive(note.Value.Length > 0);
        CancelCall(nameof(HideNote));
        CallLaterRealTime(nameof(HideNote), noteSeconds);
    }

    public void HideNote() => note?.Owner.SetActive(false);
}
