/*
 * Gives UI tests a ready engine, short pointer verbs and a component that records the events it
 * receives. Build runs the test's callback on a new root canvas during scene setup; the verbs then
 * inject a pointer state and step one frame, so its effects can be checked on return. MouseTo goes
 * through the engine's input instead, which takes window coordinates. PointerLog keeps events in
 * arrival order, so tests can compare whole sequences.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.UI;

/// <summary>An engine with an interface built by the test, and pointer verbs in reference coordinates.</summary>
internal static class UiWorld
{
    public static GameEngine Build(Action<Canvas> build, bool throwOnError = true) =>
        TestWorld.WithScene(_ => build(Ui.Canvas()), throwOnError);

    public static EventSystem Events(this GameEngine e) => e.RequireSystem<EventSystem>();

    public static void Step(this GameEngine e, int frames = 1)
    {
        for (int i = 0; i < frames; i++) e.Frame(TestWorld.Frame60);
    }

    public static void Down(this GameEngine e, Vector2 at, int id = 100)
    {
        e.Events().InjectPointer(id, at, true);
        e.Step();
    }

    /// <summary>
    /// This makes the same call as Down; what turns it into a move is that the id is already
    /// pressed. Call Down first, with the same id.
    /// </summary>
    public static void Move(this GameEngine e, Vector2 to, int id = 100)
    {
        e.Events().InjectPointer(id, to, true);
        e.Step();
    }

    public static void Up(this GameEngine e, Vector2 at, int id = 100)
    {
        e.Events().InjectPointer(id, at, false);
        e.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames at one point, so a tap always costs two frames.
    /// </summary>
    public static void Tap(this GameEngine e, Vector2 at, int id = 100)
    {
        e.Down(at, id);
        e.Up(at, id);
    }

    public static void MouseTo(this GameEngine e, Vector2 referencePoint)
    {
        e.Input.MousePresent = true;
        e.Input.MousePosition = e.Screen.ReferenceToWindow(referencePoint);
        e.Step();
    }
}

/// <summary>Writes "Id:event" for every pointer event it gets.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Lines = new();
    public string Id = "";
    /// <summary>
    /// Set this before the press to have small movements start a drag at once.
    /// </summary>
    public bool NoDragThreshold;
    public Vector2 LastDrag;
    /// <summary>
    /// The starting value cannot be mistaken for a real pointer id such as 100, so a test can tell
    /// that no drag has arrived.
    /// </summary>
    public int LastDragPointer = int.MinValue;

    private void Note(string what) => Lines.Add($"{Id}:{what}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");

    /// <summary>
    /// Unlike the other handlers this one adds no line, so expected sequences leave it out.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (NoDragThreshold) e.UseDragThreshold = false;
    }

    public void OnBeginDrag(PointerEventData e) => Note("begin-drag");

    public void OnDrag(PointerEventData e)
    {
        LastDrag = e.Position;
        LastDragPointer = e.PointerId;
        Note("drag");
    }

    public void OnEndDrag(PointerEventData e) => Note("end-drag");
}
