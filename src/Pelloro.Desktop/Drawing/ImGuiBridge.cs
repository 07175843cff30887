using ImGuiNET;
using Raylib_cs;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// Draws the GUI pass's ImGui draw lists with raylib: the font atlas as a texture, and per draw command the
/// batch flushed, the scissor set (y counted from the bottom) and the triangles sent with each vertex's
/// position, texture coordinate and colour.
/// </summary>
internal sealed class ImGuiBridge : IDisposable
{
    private readonly GuiContext _context;
    private readonly Raylib_cs.Texture2D _font;

    public ImGuiBridge(GuiContext context)
    {
        _context = context;
        var atlas = context.FontAtlas;
        _font = TextureUploads.Load(atlas.Pixels, atlas.Width, atlas.Height);
    }

    public unsafe void Draw(TextureUploads textures)
    {
        var data = _context.DrawData;
        if (data.NativePtr == null || data.CmdListsCount == 0)
            return;
        int screenHeight = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                var clip = command.ClipRect - new System.Numerics.Vector4(data.DisplayPos, data.DisplayPos.X, data.DisplayPos.Y);
                if (clip.Z <= clip.X || clip.W <= clip.Y)
                    continue;
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)clip.X, screenHeight - (int)clip.W, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                uint texture = command.TextureId == GuiContext.FontTextureId ? _font.Id : textures.Get(_context.TextureOf(command.TextureId)).Id;
                for (uint i = 0; i + 2 < command.ElemCount; i += 3)
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    // Beginning a new kind of primitive resets the batch's texture, so the texture comes second.
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(texture);
                    for (uint k = 0; k < 3; k++)
                    {
                        var vertex = vertices[indices[command.IdxOffset + i + k] + command.VtxOffset];
                        uint col = vertex.col;
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(vertex.uv.X, vertex.uv.Y);
                        Rlgl.Vertex2f(vertex.pos.X, vertex.pos.Y);
                    }
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(_font);
}
