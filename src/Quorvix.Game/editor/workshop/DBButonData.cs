using Quorvix.Platform.Images;

namespace Quorvix.Game.Editor.Workshop;

/// <summary>What one entry of the workshop list shows.</summary>
public sealed class DBButonData
{
    public string id = "";
    public string cons_name = "";
    public string creator_name = "";
    public string date_cretion = "";
    public Image? ico;
    public int rating;
    /// <summary>This player's vote: 0 none, positive up, negative down.</summary>
    public int vote;
}
