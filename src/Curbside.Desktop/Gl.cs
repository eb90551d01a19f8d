/*
 * Calls OpenGL directly through function pointers held in static fields, next to the drawing
 * raylib does in the same context. Load fills those fields from variables exported by the native
 * raylib library, so it has to run after raylib has created its context and before any wrapper is
 * used. The wrappers are thin: they turn index positions into byte offsets, fill in fixed
 * arguments such as the triangle mode, and pass the rest on without checking GL errors. What they
 * change is GL's own bound state, which raylib shares, so callers put back what later drawing
 * relies on. The font loader, for instance, binds its atlas to unit 0, sets the swizzles and then
 * unbinds it.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// The few GL calls rlgl does not wrap the way we need (32-bit indices, clockwise front faces). raylib loads
/// them with its GL loader; we read the loader's exported function pointers once the window exists.
/// </summary>
internal static unsafe class Gl
{
    public const uint Triangles = 0x0004, UnsignedInt = 0x1405, Float = 0x1406;
    public const uint Cw = 0x0900, Ccw = 0x0901;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StreamDraw = 0x88E0, DynamicDraw = 0x88E8;

    /// <summary>
    /// These fields are null until Load runs, and calling through a null one crashes the process
    /// instead of throwing. The signature is written here and again in Load's cast, and nothing
    /// checks either against the native function. GL booleans are passed as byte, and buffer sizes
    /// and offsets as nint, to match the native widths.
    /// </summary>
    static delegate* unmanaged<uint, int, uint, void*, int, void> _drawElementsInstanced;
    static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    static delegate* unmanaged<uint, int, uint, void*, int, uint, void> _drawElementsInstancedBaseInstance;
    static delegate* unmanaged<uint, void> _frontFace;
    static delegate* unmanaged<uint, uint, void> _bindBuffer;
    static delegate* unmanaged<uint, nint, void*, uint, void> _bufferData;
    static delegate* unmanaged<uint, nint, nint, void*, void> _bufferSubData;
    static delegate* unmanaged<uint, int, uint, byte, int, void*, void> _vertexAttribPointer;
    static delegate* unmanaged<uint, uint, void> _vertexAttribDivisor;
    static delegate* unmanaged<uint, void> _enableVertexAttribArray;
    static delegate* unmanaged<uint, void> _bindVertexArray;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<uint, void> _readBuffer;
    static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;

    static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    static delegate* unmanaged<uint, void> _drawBuffer;
    static delegate* unmanaged<uint, void> _depthFunc;
    static delegate* unmanaged<uint, int, int, void> _drawArrays;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    static delegate* unmanaged<float, float, void> _polygonOffset;
    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, void> _enable;
    static delegate* unmanaged<uint, void> _disable;
    static delegate* unmanaged<uint, void> _activeTexture;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, void> _detachShader;
    static delegate* unmanaged<uint, void> _deleteShader;
    static delegate* unmanaged<void> _releaseShaderCompiler;

    /// <summary>
    /// Turns true at the very end of Load, so a Load that throws part way leaves it false even
    /// though some pointers are already set. The wrappers do not test it.
    /// </summary>
    public static bool Loaded { get; private set; }
    /// <summary>
    /// Check this before calling DrawElementsInstancedBaseInstance. When it is false that pointer
    /// is null, and DrawElementsInstanced has to be used with the instance attributes pointed at
    /// the wanted range.
    /// </summary>
    public static bool HasBaseInstance { get; private set; }

    public static void Load()
    {
        // Resolves the library by the name and assembly raylib's binding uses, so that the
        // variables read below are those of the copy that created the context. A second copy would
        // have its own, still empty, variables.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        // The export is the address of a variable that holds the function pointer, not the
        // function itself, hence the extra read. A missing export makes GetExport throw, while a
        // zero value means the loader found no such function, or has not run yet. Both stop Load
        // early, before a null call can happen during drawing.
        nint P(string name)
        {
            var slot = NativeLibrary.GetExport(lib, "glad_" + name);
            var fn = *(nint*)slot;
            if (fn == 0) throw new InvalidOperationException($"GL function {name} is not available");
            return fn;
        }
        _drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)P("glDrawElementsInstanced");
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)P("glDrawElements");
        // GL 4.2: lets each mesh keep its instance attributes bound once; absent on a 3.3 context.
        var bi = *(nint*)NativeLibrary.GetExport(lib, "glad_glDrawElementsInstancedBaseInstance");
        // Read without P because zero is an accepted answer here: it is recorded in
        // HasBaseInstance instead of ending the start-up.
        _drawElementsInstancedBaseInstance = (delegate* unmanaged<uint, int, uint, void*, int, uint, void>)bi;
        HasBaseInstance = bi != 0;
        _frontFace = (delegate* unmanaged<uint, void>)P("glFrontFace");
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)P("glBindBuffer");
        _bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)P("glBufferData");
        _bufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)P("glBufferSubData");
        _vertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)P("glVertexAttribPointer");
        _vertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)P("glVertexAttribDivisor");
        _enableVertexAttribArray = (delegate* unmanaged<uint, void>)P("glEnableVertexAttribArray");
        _bindVertexArray = (delegate* unmanaged<uint, void>)P("glBindVertexArray");
        _clear = (delegate* unmanaged<uint, void>)P("glClear");
        _getString = (delegate* unmanaged<uint, byte*>)P("glGetString");
        _readBuffer = (delegate* unmanaged<uint, void>)P("glReadBuffer");
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)P("glReadPixels");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)P("glTexParameteri");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("glTexImage2D");
        _drawBuffer = (delegate* unmanaged<uint, void>)P("glDrawBuffer");
        _depthFunc = (delegate* unmanaged<uint, void>)P("glDepthFunc");
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)P("glDrawArrays");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)P("glGetIntegerv");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("glBindFramebuffer");
        _polygonOffset = (delegate* unmanaged<float, float, void>)P("glPolygonOffset");
        _flush = (delegate* unmanaged<void>)P("glFlush");
        _enable = (delegate* unmanaged<uint, void>)P("glEnable");
        _disable = (delegate* unmanaged<uint, void>)P("glDisable");
        _activeTexture = (delegate* unmanaged<uint, void>)P("glActiveTexture");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)P("glBindTexture");
        _detachShader = (delegate* unmanaged<uint, uint, void>)P("glDetachShader");
        _deleteShader = (delegate* unmanaged<uint, void>)P("glDeleteShader");
        // GL 4.1 (or ES 2 compatibility): absent on a bare 3.3 context, where it is simply not called.
        _releaseShaderCompiler = (delegate* unmanaged<void>)*(nint*)NativeLibrary.GetExport(lib, "glad_glReleaseShaderCompiler");
        Loaded = true;
    }

    public const uint UnsignedShort = 0x1403, Int2101010Rev = 0x8D9F;
    // Indices are 16-bit where a mesh's vertices fit, 32-bit otherwise.
    public static void DrawElementsInstanced(int count, int firstIndex, int instances, bool wide)
        => _drawElementsInstanced(Triangles, count, wide ? UnsignedInt : UnsignedShort, (void*)(firstIndex * (wide ? 4L : 2L)), instances);
    /// <summary>
    /// The last pointer argument is a byte offset into the bound element buffer, not an address:
    /// firstIndex 300 gives 1200 when wide and 600 otherwise. The long factors keep a large
    /// firstIndex from overflowing int. With a baseInstance of 40, an attribute of divisor 1 starts
    /// at its element 40, but gl_InstanceID in the shader still counts from 0.
    /// </summary>
    public static void DrawElementsInstancedBaseInstance(int count, int firstIndex, int instances, int baseInstance, bool wide)
        => _drawElementsInstancedBaseInstance(Triangles, count, wide ? UnsignedInt : UnsignedShort, (void*)(firstIndex * (wide ? 4L : 2L)), instances, (uint)baseInstance);
    public static void DrawElements(int count, int firstIndex, bool wide)
        => _drawElements(Triangles, count, wide ? UnsignedInt : UnsignedShort, (void*)(firstIndex * (wide ? 4L : 2L)));
    public static void FrontFace(uint mode) => _frontFace(mode);
    public static void BindBuffer(uint target, uint id) => _bindBuffer(target, id);
    /// <summary>
    /// Replaces the whole storage of the buffer bound to target. Null data reserves size bytes with
    /// undefined contents, which BufferSubData can then fill as long as offset plus size stays
    /// within them.
    /// </summary>
    public static void BufferData(uint target, long size, void* data, uint usage) => _bufferData(target, (nint)size, data, usage);
    public static void BufferSubData(uint target, long offset, long size, void* data) => _bufferSubData(target, (nint)offset, (nint)size, data);
    /// <summary>
    /// Describes float data in the buffer bound to ArrayBuffer at the time of the call, so bind
    /// that buffer and the vertex array first. Stride and offset are in bytes.
    /// </summary>
    public static void VertexAttribPointer(uint index, int size, int stride, long offset)
        => _vertexAttribPointer(index, size, Float, 0, stride, (void*)offset);
    public const uint HalfFloat = 0x140B;
    /// <summary>
    /// Integer types are converted to float without scaling here: a byte of 255 reaches the shader
    /// as 255.0, where the normalized variant gives 1.0.
    /// </summary>
    public static void VertexAttribPointer(uint index, int size, uint type, int stride, long offset)
        => _vertexAttribPointer(index, size, type, 0, stride, (void*)offset);
    /// <summary>An integer attribute read as -1..1 or 0..1 (packed normals, byte colours).</summary>
    public static void VertexAttribPointerNormalized(uint index, int size, uint type, int stride, long offset)
        => _vertexAttribPointer(index, size, type, 1, stride, (void*)offset);
    /// <summary>
    /// A divisor of 0 advances the attribute per vertex, and 1 advances it once per instance.
    /// </summary>
    public static void VertexAttribDivisor(uint index, uint divisor) => _vertexAttribDivisor(index, divisor);
    public static void EnableVertexAttribArray(uint index) => _enableVertexAttribArray(index);
    public static void BindVertexArray(uint id) => _bindVertexArray(id);
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, Front = 0x0404, Back = 0x0405, Rgba = 0x1908, UnsignedByte = 0x1401;
    public static void Clear(uint mask) => _clear(mask);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)" for Mesa's software rasteriser).</summary>
    public static string Renderer
    {
        get
        {
            // Needs a current context. A null answer becomes an empty string, which IsSoftware
            // reports as false.
            var p = _getString(0x1F01);
            return p == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)p) ?? "";
        }
    }

    /// <summary>True for Mesa's software rasterisers, where every pixel costs CPU time.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
    public const uint Texture2D = 0x0DE1, Texture0 = 0x84C0, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E, Lequal = 0x0203, Less = 0x0201, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800,
        Linear = 0x2601, TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F, None = 0,
        Framebuffer = 0x8D40, DrawFramebufferBinding = 0x8CA6, PolygonOffsetFill = 0x8037, CullFace = 0x0B44;
    public const uint TextureSwizzleR = 0x8E42, TextureSwizzleG = 0x8E43, TextureSwizzleB = 0x8E44, TextureSwizzleA = 0x8E45, One = 1, Red = 0x1903;
    public static void TexParameter(uint target, uint name, int value) => _texParameteri(target, name, value);
    public const uint DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShortType = 0x1403;
    /// <summary>Gives the bound 2D texture empty 16-bit depth storage of this size.</summary>
    public static void DepthStorage16(int width, int height)
        => _texImage2D(Texture2D, 0, (int)DepthComponent16, width, height, 0, DepthComponent, UnsignedShortType, null);
    public static void DrawArrays(int count) => _drawArrays(Triangles, 0, count);
    public static void DrawBuffer(uint mode) => _drawBuffer(mode);
    public static void DepthFunc(uint f) => _depthFunc(f);
    /// <summary>
    /// For parameters with a single value, since GL writes straight into the one local int. If GL
    /// rejects the name, v keeps its initial 0.
    /// </summary>
    public static int GetInteger(uint name) { int v = 0; _getIntegerv(name, &v); return v; }
    /// <summary>
    /// Sets both the draw and the read framebuffer, and 0 selects the window's own. Read
    /// DrawFramebufferBinding through GetInteger beforehand to be able to return to the previous
    /// one.
    /// </summary>
    public static void BindFramebuffer(uint id) => _bindFramebuffer(Framebuffer, id);
    public static void PolygonOffset(float factor, float units) => _polygonOffset(factor, units);
    public static void Flush() => _flush();
    /// <summary>
    /// Deleting a shader that is still attached merely marks it, and GL keeps it until it is
    /// detached or its program is deleted. Detach as well as delete to release it.
    /// </summary>
    public static void DetachShader(uint program, uint shader) => _detachShader(program, shader);
    public static void DeleteShader(uint shader) => _deleteShader(shader);
    /// <summary>Lets the driver free what its shader compiler keeps between compiles; the next compile sets it up again.</summary>
    public static void ReleaseShaderCompiler() { if (_releaseShaderCompiler != null) _releaseShaderCompiler(); }
    public static void Enable(uint cap) => _enable(cap);
    public static void Disable(uint cap) => _disable(cap);
    /// <summary>
    /// Unit 0 is made active again at the end, so code that assumes it keeps working. TexParameter
    /// and DepthStorage16 act on the active unit, so a texture must be bound to unit 0 to be
    /// changed by them: after binding to unit 3, they would alter whatever unit 0 holds.
    /// </summary>
    public static void BindTextureUnit(int unit, uint tex) { _activeTexture(Texture0 + (uint)unit); _bindTexture(Texture2D, tex); _activeTexture(Texture0); }
    public static void ReadBuffer(uint mode) => _readBuffer(mode);
    /// <summary>
    /// The caller's memory must hold w * h * 4 bytes, for example 20,000 for 100 by 50. Rows arrive
    /// bottom first, as GL counts y upwards, so an image stored top-down needs flipping.
    /// </summary>
    public static void ReadPixels(int x, int y, int w, int h, void* into) => _readPixels(x, y, w, h, Rgba, UnsignedByte, into);
}
