using System.Numerics;
using Raylib_cs;

namespace Velocrag.Engine.Rendering;

/// <summary>A sky panorama on the GPU: its rows end at <see cref="EdgeV"/> of the image; below, the sky shader fills with <see cref="Fill"/>.</summary>
internal struct SkyUpload
{
    public Texture2D Handle;
    public float EdgeV;
    public Vector3 Fill;
    public int LastFrame;
}
