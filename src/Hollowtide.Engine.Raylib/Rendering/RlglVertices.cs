using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// The per-vertex calls of Raylib's batch, without the managed-to-native transition. They only write a few
/// floats into the batch's arrays; the caller checks the batch has room first (<c>rlCheckRenderBatchLimit</c>,
/// an ordinary call), so none of them ever draws, blocks or calls back.
/// </summary>
internal static partial class RlglVertices
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    internal static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    internal static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    internal static partial void Color4ub(byte r, byte g, byte b, byte a);
}
