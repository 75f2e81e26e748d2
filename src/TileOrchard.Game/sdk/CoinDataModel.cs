/*
 * Reads two int balances by Java field name; DataChangeListener fetches both before it stores
 * either, so a JavaException leaves both balances unchanged.
 */
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

public sealed class CoinDataModel : AndroidObjectMirror
{
    public int Coin => Field<int>("coin");
    public int Currency => Field<int>("currency");
}
