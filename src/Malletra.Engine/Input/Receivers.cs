namespace Malletra.Engine.Input;

/// <summary>A component that is told when a pointer is pressed and released on it.</summary>
public interface ITapReceiver
{
    void OnTap(PointerEvent pointer);
}

/// <summary>A component that is told when a pointer goes down on it.</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>A component a drag can start on; it receives that drag until it ends.</summary>
public interface IDragStartReceiver
{
    void OnDragStart(PointerEvent pointer);
}

public interface IDragReceiver
{
    void OnDrag(PointerEvent pointer);
}

public interface IDragEndReceiver
{
    void OnDragEnd(PointerEvent pointer);
}
