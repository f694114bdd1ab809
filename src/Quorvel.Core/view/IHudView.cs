namespace Quorvel.Core;

/// <summary>The heads-up display as the model sees it: alert strip, score queue, messages, reveal.</summary>
public interface IHudView
{
    /// <summary>Flashes the alert strip with a text.</summary>
    void ShowAlert(string txt) { }
    /// <summary>Flashes the alert strip with a text that names a resource; a tap on the strip goes to the buildings it concerns.</summary>
    void ShowAlert(string txt, ResourceId subject) => ShowAlert(txt);
    /// <summary>Offers the resource store for a missing resource.</summary>
    void ShowResourceHelp(ResourceId type) { }
    void HideResourceHelp() { }
    /// <summary>Queues score that the HUD moves into the player record a little each frame.</summary>
    void AddScore(float score) { }
    /// <summary>Shows a message, or queues it while another is shown.</summary>
    void ShowMessageBox(string msg, bool showCancel, Action<bool>? callback) { }
    void CloseMessageBox() { }
    /// <summary>Shows the next introduction message; false while a message box is active.</summary>
    bool ShowObjectiveMsg() => false;
    /// <summary>Plays the reveal animation with a text.</summary>
    void ShowRevealAnim(string txt) { }
    /// <summary>Shows a tip once per scene.</summary>
    void ShowTip(string id) { }
}
