/*
 * Gives callers new T instances without tying them to an implementation.
 */
namespace Engine.Composition;

public interface IFactory<out T>
{
    T Create();
}
