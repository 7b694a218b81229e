namespace Velmora.Engine.Input;

// Components implement these to receive input. An event goes to the first node, from the one hit
// upwards, that has a component implementing the handler; every such component on that node gets it.

/// <summary>Receives pointer presses.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a press it received.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Receives a press and release on the same target without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Told when the pointer comes over the node or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

/// <summary>Told when the pointer leaves the node and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>Told at the press when this node would receive a drag (scroll views stop their motion).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEvent e); }

/// <summary>Told when a press turns into a drag.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

/// <summary>Told of every move of a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>Receives mouse-wheel turns over the node.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A widget that can hold the keyboard focus.</summary>
public interface ISelectHandler { void OnSelect(); void OnDeselect(); }

/// <summary>Receives key presses while selected.</summary>
public interface IKeyHandler { void OnKey(KeyEvent e); }

/// <summary>Receives typed text (already composed: umlauts, accents) while selected.</summary>
public interface ITextInputHandler { void OnTextInput(string text); }
