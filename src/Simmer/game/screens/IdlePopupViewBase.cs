using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// The base of every popup and upgrade sheet: a back button and the view's own name. Closing plays the
/// close sound, runs <see cref="CloseAction"/> and closes this view with its close animation; once a close
/// has begun, further closes and the view's buttons are ignored.
/// </summary>
public class IdlePopupViewBase : Behaviour
{
    public Button? m_BackBtn;
    public string mUIPrefabName = "";

    /// <summary>Set by the first <see cref="CloseView"/>; the view is on its way out.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Stores the view's name and makes the back button close the view.</summary>
    public virtual void SetUIName(string uiName)
    {
        mUIPrefabName = uiName ?? "";
        m_BackBtn?.OnClick.AddListener(CloseView);
    }

    /// <summary>Runs just before the view closes.</summary>
    public virtual void CloseAction() { }

    public virtual void CloseView()
    {
        if (IsClosing) return;
        IsClosing = true;
        // The close animation still plays, but nothing on the view reacts any more.
        var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        IdleSoundsController.PlayCloseSound();
        CloseAction();
        IdleWindowManager.CloseView(SceneObject, null);
    }

    /// <summary>Adds one more listener to the back button.</summary>
    public void CustomBackBtn(Action action)
    {
        if (action is not null) m_BackBtn?.OnClick.AddListener(action);
    }
}
