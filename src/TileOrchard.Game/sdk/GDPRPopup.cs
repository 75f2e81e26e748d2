using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Sdk;

/// <summary>The consent prompt: the positive button records the same flag and closes.</summary>
public sealed class GDPRPopup : PromptPopup<GDPRPopup> { }
