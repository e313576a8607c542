/*
 * Dispatch contract from a value to a result; FuncVisitor implements it by the value's run-time
 * type, not by T.
 */
namespace Brask.Core.Portable;

public interface IFuncVisitor<TBase, TResult>
{
    TResult Visit<T>(T value) where T : TBase;
}
