namespace Platform.Engine.Rendering;

/// <summary>How a stencil or depth value is compared with the reference.</summary>
public enum GpuCompare
{
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

/// <summary>What a draw does to the stencil value of a fragment.</summary>
public enum GpuStencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>
/// The stencil test of the draws that follow <see cref="IGpu.SetStencil"/>, the same for front and back faces: a
/// fragment passes when (reference and readMask) compares true against (stored and readMask); the operations then
/// write through writeMask.
/// </summary>
public readonly record struct GpuStencil(int Reference, byte ReadMask, byte WriteMask, GpuCompare Compare, GpuStencilOp Pass, GpuStencilOp Fail, GpuStencilOp ZFail)
{
    public override string ToString() => $"{Compare} ref {Reference} read {ReadMask} write {WriteMask} pass {Pass} fail {Fail} zfail {ZFail}";
}
