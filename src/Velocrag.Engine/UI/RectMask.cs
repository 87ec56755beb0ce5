using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>Clips its object's children to the object's rectangle (drawing and pointer hits) while enabled.</summary>
public sealed class RectMask : Behaviour
{
}
