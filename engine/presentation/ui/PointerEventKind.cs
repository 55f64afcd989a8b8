/*
 * Tags each queued pointer event, so routing can choose press, drag or release handling.
 */
namespace Engine;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}
