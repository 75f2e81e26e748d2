/*
 * Reads the Java config's qzSwitch field for QZConfigListener at each access.
 */
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

public sealed class QzRemoteConfig : AndroidObjectMirror
{
    public bool QzSwitch => Field<bool>("qzSwitch");
}
