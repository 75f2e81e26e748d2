namespace TileOrchard.Engine;

// STAND-IN until world pointer routing lands: it implements the same partial hook and will then route
// world touch areas after asking the UI router. Delete this file at that merge (the compiler will
// insist: a partial method can have only one body).
public sealed partial class InputSystem
{
    partial void RouteSampleCore(in PointerSample s) => UiRouter?.Route(s);
}
