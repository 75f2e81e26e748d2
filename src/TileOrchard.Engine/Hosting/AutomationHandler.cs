/*
 * Called by the session per recognised command; throwing AutomationException refuses it.
 */
namespace TileOrchard.Engine;

public delegate AutomationResult AutomationHandler(AutomationContext context, AutomationArgs args);
