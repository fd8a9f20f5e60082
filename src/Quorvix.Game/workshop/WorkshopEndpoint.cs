namespace Quorvix.Game.Workshop;

/// <summary>A workshop server's address, and the admin token when this game may remove entries.</summary>
public sealed record WorkshopEndpoint(Uri Address, string? AdminToken = null);
