/*
 * Asks the player for consent in a dialog built in code. Show removes an open dialog, registers
 * Build as the template if the resource path has none, instantiates it and connects the buttons
 * found through the GDPRDialog component. The answer reaches the caller only through the
 * callbacks; nothing is stored. Show and Dismiss share gdprInstance: the first sets it, the second
 * destroys the object and clears it.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Reward;

/// <summary>The consent dialog's buttons.</summary>
public sealed class GDPRDialog : Behaviour
{
    public Button? PrivacyLink;
    public Button? ConfirmBtn;
    public Button? CancelBtn;
}

/// <summary>The consent configuration's record.</summary>
public sealed class GDPRModel
{
    public string? privacy_url;
}

/// <summary>Shows and removes the consent dialog with a link to the privacy policy.</summary>
public static class GDPRManager
{
    /// <summary>The resource path of the dialog's template.</summary>
    public const string TemplatePath = "gdpr";

    private static readonly Color Ink = new(0.2f, 0.16f, 0.12f);

    /// <summary>The dialog on screen, or null.</summary>
    public static SceneObject? gdprInstance { get; private set; }

    /// <summary>Opens the dialog; a dialog already open is removed first, so only one is ever on screen.</summary>
    public static void Show(string privacyUrl, Action? OnConfirm, Action? OnCancel)
    {
        Dismiss();
        // A template already present at the path is kept, so Build serves only as the default and
        // is not registered again on later calls.
        if (!Resources.Exists(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
        var template = Resources.Load<Template>(TemplatePath);
        if (template is null) return;
        gdprInstance = template.Instantiate();
        var dialog = gdprInstance.GetComponent<GDPRDialog>();
        if (dialog is null) return;
        // Opening the policy leaves the dialog up, since the player still has to choose.
        dialog.PrivacyLink?.OnClick.AddListener(() => Application.OpenURL(privacyUrl));
        dialog.CancelBtn?.OnClick.AddListener(() =>
        {
            // Closed before the callback runs, so a callback that calls Show again does not have
            // its new dialog removed.
            Dismiss();
            OnCancel?.Invoke();
        });
        dialog.ConfirmBtn?.OnClick.AddListener(() =>
        {
            Dismiss();
            OnConfirm?.Invoke();
        });
    }

    public static void Dismiss()
    {
        // There may be no dialog, or it may already have been destroyed elsewhere; the reference
        // is cleared either way.
        if (gdprInstance.IsAlive()) SceneObject.Destroy(gdprInstance);
        gdprInstance = null;
    }

    // The dialog's own canvas above every window layer.
    private static SceneObject Build(Transform? parent)
    {
        var canvas = UiBuilder.Canvas("gdpr", sortingOrder: 1000, referenceResolution: new Vector2(1080, 1920), parent: parent);
        canvas.Image("Shade", new Color(0, 0, 0, 0.6f), build: b => b.Stretch());
        canvas.Image("Panel", new Color(0.99f, 0.96f, 0.9f), build: p =>
        {
            p.Size(900, 760);
            p.Text("Title", "Your privacy", 60, Ink, build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -50).Size(0, 90));
            p.Text("Body", "We use data about your device to show ads and to improve the game.\nYou can accept or decline this.", 38, Ink,
                build: t => t.At(0, 90).Size(800, 220));
            p.Button("PrivacyLink", "Privacy policy", build: b => b.At(0, -70).Size(560, 100), color: new Color(0.85f, 0.9f, 0.98f));
            p.Button("CancelBtn", "Decline", build: b => b.At(-210, -240).Size(380, 130), color: new Color(0.8f, 0.78f, 0.74f));
            p.Button("ConfirmBtn", "Accept", build: b => b.At(210, -240).Size(380, 130), color: new Color(0.36f, 0.66f, 0.33f));
        });
        // Labels are reached by path, for example Panel/CancelBtn/Text, so renaming a button means
        // changing its name here and in the lookups below too.
        foreach (var (button, label) in new[] { ("PrivacyLink", new Color(0.16f, 0.33f, 0.62f)), ("CancelBtn", Ink), ("ConfirmBtn", Color.White) })
        {
            var text = canvas.Get<Text>("Panel/" + button + "/Text");
            (text.FontSize, text.Color) = (44, label);
        }
        // Added to the root because Show calls GetComponent on the instantiated object itself.
        var dialog = canvas.Object.AddComponent<GDPRDialog>();
        dialog.PrivacyLink = canvas.Get<Button>("Panel/PrivacyLink");
        dialog.CancelBtn = canvas.Get<Button>("Panel/CancelBtn");
        dialog.ConfirmBtn = canvas.Get<Button>("Panel/ConfirmBtn");
        return canvas.Object;
    }
}
