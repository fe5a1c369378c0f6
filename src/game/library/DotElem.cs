using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>One dot under the tutorial pages: the dot and its button.</summary>
public sealed record DotElem(SceneObject mDotElemRoot, Button? mDotButton);
