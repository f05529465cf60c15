using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;
using PixelTilt.Tools;

namespace PixelTilt.UI;

/// <summary>
/// A picture file dropped on the window becomes a level: converted with good defaults, shown with its
/// colours, then played at once, kept in the player's levels folder, or discarded.
/// </summary>
public sealed class PictureDrop : Behaviour
{
    /// <summary>The preview screen; hidden until a picture arrives.</summary>
    public RectTransform preview = null!;
    /// <summary>Shows the converted level, scaled up to fit <see cref="pictureBox"/>.</summary>
    public Image picture = null!;
    /// <summary>UI units the picture may fill, keeping its shape.</summary>
    public Vector2 pictureBox = new(640, 640);
    /// <summary>One swatch per colour the level may have, in the game's colour order; unused ones hidden.</summary>
    public Image[] swatches = Array.Empty<Image>();
    /// <summary>A swatch's side and the gap between two, UI units.</summary>
    public float swatchSize = 54, swatchGap = 12;
    /// <summary>The one line that says what happened (kept, or why a file was refused).</summary>
    public Text message = null!;
    /// <summary>Seconds the message stays.</summary>
    public float messageSeconds = 5f;
    /// <summary>Where kept pictures go: the levels folder of the player's data folder.</summary>
    public string levelsFolder = "";
    /// <summary>Cells on the longer side of a converted picture.</summary>
    public int grid = 24;
    /// <summary>Colours a converted picture is reduced to.</summary>
    public int colours = 8;

    /// <summary>The converted picture waiting for Play, Keep or Discard.</summary>
    [NonSerialized] public Texture2D? pending;
    [NonSerialized] public string pendingName = "";
    [NonSerialized] float messageLeft;

    protected override void Update()
    {
        var files = input.droppedFiles;
        if (files.Count > 0) Receive(files[^1]);
        if (messageLeft > 0 && (messageLeft -= time.unscaledDeltaTime) <= 0) message.gameObject.SetActive(false);
    }

    /// <summary>Converts the file and shows the preview, or says in one line why it cannot.</summary>
    public void Receive(string path)
    {
        var gm = GameManager.instance;
        if (gm.gameState != GameState.MainMenu)
        {
            Say("Drop a picture on the main menu to play it.");
            return;
        }
        try
        {
            var level = PictureConverter.Convert(Texture2D.LoadImage(path), grid, colours, Background.Auto);
            LevelPictures.Check(level, Path.GetFileName(path), PictureConverter.LevelColorCap);
            Show(level, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is PictureException or ToolException)
        {
            Say(e.Message);
        }
    }

    void Show(Texture2D level, string name)
    {
        pending = level;
        pendingName = name;
        picture.texture = OnChecker(level);
        float scale = Math.Min(pictureBox.X / level.width, pictureBox.Y / level.height);
        picture.rectTransform!.sizeDelta = new Vector2(level.width * scale, level.height * scale);

        var order = ColorOrder.SortByNum(ColorOrder.Count(level.GetPixels32()));
        // The used swatches sit centred in their row.
        float step = swatchSize + swatchGap, first = -(order.Count - 1) * step / 2f;
        for (int i = 0; i < swatches.Length; i++)
        {
            bool used = i < order.Count;
            swatches[i].gameObject.SetActive(used);
            if (!used) continue;
            var rt = swatches[i].rectTransform!;
            rt.anchoredPosition = new Vector2(first + i * step, rt.anchoredPosition.Y);
            var c = order[i];
            // A see-through colour shows as a checker, as the board shows its background.
            swatches[i].texture = c.a == 0 ? UIArt.Checker : null;
            swatches[i].color = c.a == 0 ? Color.White : (Color)c;
        }
        preview.gameObject.SetActive(true);
    }

    /// <summary>The level as shown: its see-through cells as a checker of two light greys, as the board shows its background.</summary>
    public static Texture2D OnChecker(Texture2D level)
    {
        var shown = new Texture2D(level.width, level.height);
        for (int y = 0; y < level.height; y++)
            for (int x = 0; x < level.width; x++)
            {
                var c = level.GetPixel(x, y);
                shown.SetPixel(x, y, c.a != 0 ? c : (x + y) % 2 == 0 ? UIArt.CheckerLight : UIArt.CheckerMid);
            }
        return shown;
    }

    /// <summary>Plays the picture now, once; the saved level and progress stay as they are.</summary>
    public void OnPlayPressed()
    {
        if (pending == null) return;
        var gm = GameManager.instance;
        preview.gameObject.SetActive(false);
        gm.levelController.PlayPicture(pending);
        gm.uiManager.OnStartButtonPressed();
        pending = null;
    }

    /// <summary>Saves the picture in the levels folder under a safe name of its own.</summary>
    public void OnKeepPressed()
    {
        if (pending == null) return;
        if (levelsFolder.Length == 0)
        {
            Say("There is no data folder to keep pictures in; Play still works.");
            return;
        }
        try
        {
            Directory.CreateDirectory(levelsFolder);
            string path = UniquePath(levelsFolder, SafeName(pendingName));
            File.WriteAllBytes(path, pending.EncodeToPNG());
            // Read back as the next start reads it, so the picture is the same one now and then (its identity goes by its file).
            GameManager.instance.levelController.AddPicture(Texture2D.LoadPng(path), Path.GetFileNameWithoutExtension(path));
            Say($"Kept as {Path.GetFileName(path)} in {levelsFolder}; it is one of your levels now.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"Cannot keep the picture in {levelsFolder}: {e.Message}");
            return;
        }
        preview.gameObject.SetActive(false);
        pending = null;
    }

    public void OnDiscardPressed()
    {
        preview.gameObject.SetActive(false);
        pending = null;
    }

    /// <summary>Esc while the preview is open discards the picture, as a dialog's cancel does; true if it was open.</summary>
    public bool Back()
    {
        if (!preview.gameObject.activeSelf) return false;
        OnDiscardPressed();
        return true;
    }

    void Say(string text)
    {
        message.text = text;
        message.gameObject.SetActive(true);
        messageLeft = messageSeconds;
    }

    /// <summary>Letters, digits, '-' and '_' of the dropped file's name, at most 40; "picture" when none are left.</summary>
    public static string SafeName(string name)
    {
        var kept = new string(name.Where(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_').Take(40).ToArray());
        return kept.Length == 0 ? "picture" : kept;
    }

    /// <summary>NAME.png, or NAME-2.png and on when that is taken: a kept picture never replaces another.</summary>
    public static string UniquePath(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}-{n}.png");
        return path;
    }
}
