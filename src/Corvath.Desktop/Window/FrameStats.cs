namespace Corvath.Desktop.Window;

/// <summary>Smoothed frame time and the last frame's draw counts, for the statistics overlay.</summary>
internal sealed class FrameStats
{
    public float SmoothedMs { get; private set; } = 16.7f;
    public int DrawCalls;
    public int Triangles;
    public int OverlayItems;

    public void AddFrame(float seconds) => SmoothedMs += (seconds * 1000f - SmoothedMs) * 0.1f;

    public string Describe() =>
        $"{SmoothedMs:0.0} ms ({1000f / MathF.Max(SmoothedMs, 0.01f):0} fps)  draws {DrawCalls}  tris {Triangles}  2D {OverlayItems}";
}
