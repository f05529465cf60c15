using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Tweening;

namespace PixelTilt.Blocks;

/// <summary>
/// Owns the block stage: reads the picture, makes one shared material per colour, fits the blocks
/// and their margins to the camera's view, places the frame bars and spawns the blocks with their
/// two layers. Publishes the stage's extents for the walls and the hole. Play is in the other part.
/// Whatever starts the stage calls <see cref="BuildPattern"/>, then the walls'
/// <see cref="WallController.UpdateWallPos"/>, then <see cref="StartPlay"/>.
/// </summary>
public sealed partial class PatternBuilder : Behaviour
{
    /// <summary>Template of one block, with a <see cref="BlockItem"/>.</summary>
    public Transform blockPrefab = null!;
    /// <summary>Edge of a block in x and y, world units. From scene.json (blocks.blockSize).</summary>
    public float blockSize;
    /// <summary>Depth (z) of one block layer, world units. From scene.json (blocks.blockHeight).</summary>
    public float blockHeight;
    public int patternWidth;
    public int patternHeight;
    /// <summary>Margin used only to decide whether the camera must move for a wide picture. From scene.json (blocks.frameWidth).</summary>
    public float frameWidth;
    public Texture2D pattern = null!;
    /// <summary>Copied once for each colour of the picture.</summary>
    public Material baseMaterial = null!;
    public ColorPack colorPack = null!;
    public OrderedDictionary<Color32, Material> colorMaterialDict = new();
    /// <summary>Every block, row by row from the bottom, left to right: index = column + row × width.</summary>
    public List<BlockItem> blockList = new();
    public List<Color> layer1Colors = new();
    public Transform leftFrame = null!;
    public Transform rightFrame = null!;
    public Transform topFrame = null!;
    public Transform bottomFrame = null!;
    public float frameExplosionForce;
    public float frameExplosionRadius;
    public Material frameMaterial = null!;
    public Material wallMaterial = null!;
    public Material wall01Material = null!;
    /// <summary>Parent of all blocks.</summary>
    public Transform layerTransform = null!;
    /// <summary>Half the view width; the walls and the hole read it.</summary>
    public float currentLevelHalfWidth;
    public float currentLevelMaxY;
    public float currentLevelHalfViewWidth;
    public float currentLevelMinY;
    public float currentLevelTopY;
    public float currentLevelSideX;
    /// <summary>Margin below the blocks, world units; grown in place by the view fit. scene.json sets it (blocks.bottomFrameHeight).</summary>
    public float bottomFrameHeight = 4f;
    /// <summary>Margin above the blocks, world units; grown in place by the view fit. scene.json sets it (blocks.topFrameHeight).</summary>
    public float topFrameHeight = 2.5f;
    /// <summary>Margin left and right of the blocks, world units; grown in place by the view fit. scene.json sets it (blocks.sideFrameWidth).</summary>
    public float sideFrameWidth = 1.5f;
    public Color[] wallColors = Array.Empty<Color>();
    /// <summary>Plain cells of the front layer.</summary>
    public Material layer0Mat = null!;
    /// <summary>The glyphs: digits at x = 0, 9, ..., 81 and the upper pair at 90 and 108, white ink.</summary>
    public Texture2D fontTexture = null!;
    /// <summary>Front-layer cells that write the level number.</summary>
    public Material fontBlockMat = null!;
    /// <summary>Glyph size in cells and in glyph-texture pixels. From scene.json (blocks.fontSize).</summary>
    public int fontSize;
    public float viewHeight;
    public float viewWidth;
    /// <summary>Where a camera frames the fitted view; the builder itself does not move the camera there.</summary>
    public Vector3 cameraTargetPos;
    public float boingFieldTargetY;
    Dictionary<Color32, int> colorNumDict = new();
#pragma warning disable CS0169, CS0414 // kept with the builder's state; nothing reads them
    List<Material> layer1Materials = new();
    public List<Color> tempList = new();
    float targetFieldWidth, targetFieldHeight;
    bool fragmentsReset;
#pragma warning restore CS0169, CS0414
    int layerTargetNum;
    int layerCounter;
    float lastCutTime;
    int cutCounter;
    readonly float heightFactor = 0.8660254f;

    /// <summary>Cuts that clear the stage.</summary>
    public int targetCuts => layerTargetNum;
    /// <summary>Cuts counted since play started.</summary>
    public int cuts => layerCounter;
    /// <summary>Pixels of each picture colour.</summary>
    public IReadOnlyDictionary<Color32, int> colorCounts => colorNumDict;

    public void BuildPattern()
    {
        blockList = new List<BlockItem>();
        ParsePattern();
        frameMaterial.color = colorPack.frameColor;
        wallMaterial.color = colorPack.wallColor;
        wall01Material.color = colorPack.wallColor1;
        layer0Mat.color = colorPack.layer0Color;
        fontBlockMat.color = colorPack.fontColor;

        var origin = transform.position + new Vector3((1 - patternWidth) * 0.5f * blockSize, (1 - patternHeight) * 0.5f * blockSize, 0);
        var layer0Grid = BuildLayer0Grid();
        var pool = world.pools[PoolNames.Blocks];
        for (int r = 0; r < patternHeight; r++)
            for (int k = 0; k < patternWidth; k++)
            {
                var block = pool.Spawn(blockPrefab, origin + new Vector3(blockSize * k, blockSize * r, blockHeight), Quaternion.Identity, layerTransform);
                var item = block.GetComponent<BlockItem>()!;
                item.SetInitialData(layer0Grid[r, k] == 1 ? fontBlockMat : layer0Mat, 2 * blockHeight);
                blockList.Add(item);
            }
        var pixels = pattern.GetPixels32();
        for (int r = 0; r < patternHeight; r++)
            for (int k = 0; k < patternWidth; k++)
                blockList[k + r * patternWidth].AddMaterial(colorMaterialDict[pixels[k + r * patternWidth]]);
    }

    public void ParsePattern()
    {
        colorMaterialDict = new OrderedDictionary<Color32, Material>();
        colorNumDict = new Dictionary<Color32, int>();
        patternWidth = pattern.width;
        patternHeight = pattern.height;
        layerTargetNum = patternWidth * patternHeight;

        var cam = GameManager.instance.mainCamera;
        float a = cam.aspect;
        float theta = cam.fieldOfView * 0.017453292f * 0.5f;
        float tanT = MathF.Tan(theta);

        // A picture much wider than tall: pull the camera back and up at once.
        float contentWidth = frameWidth + blockSize * patternWidth + 1, contentHeight = frameWidth + blockSize * patternHeight;
        if (contentWidth / contentHeight > a * heightFactor)
        {
            float v = contentWidth / a;
            float n = patternHeight;
            float q = 2 * n / 1.7320508f;
            float u = v * ((v * 0.5f / tanT + n * 0.5f) * tanT - q) / q;
            cam.transform.position = new Vector3(0, v * 0.5f / MathF.Sin(theta) - u * 0.5f, -1.7320508f * u * 0.5f - n * 0.5f);
        }

        float cameraZ = GameManager.instance.levelController.cameraZPos;
        float neededWidth = 2 * sideFrameWidth + blockSize * patternWidth;
        float neededHeight = bottomFrameHeight + blockSize * patternHeight + topFrameHeight;
        float d, referenceHeight;
        if (neededWidth / neededHeight < a) d = neededHeight * 0.5f / tanT;
        else d = neededWidth / a * 0.5f / tanT;
        if (d < -cameraZ)
        {
            // The content fits at the default distance: the margins grow to fill the view.
            d = -cameraZ;
            viewHeight = 2 * tanT * -cameraZ;
            viewWidth = viewHeight * a;
            bottomFrameHeight += (viewHeight - neededHeight) * 0.5f;
            topFrameHeight += (viewHeight - neededHeight) * 0.5f;
            sideFrameWidth += (viewWidth - neededWidth) * 0.5f;
            referenceHeight = viewHeight;
        }
        else if (neededWidth / neededHeight < a)
        {
            viewHeight = neededHeight;
            viewWidth = neededHeight * a;
            sideFrameWidth += (viewWidth - neededWidth) * 0.5f;
            referenceHeight = neededHeight;
        }
        else
        {
            viewHeight = neededWidth / a;
            viewWidth = neededWidth;
            bottomFrameHeight += (viewHeight - neededHeight) * 0.5f;
            topFrameHeight += (viewHeight - neededHeight) * 0.5f;
            referenceHeight = neededHeight;
        }

        boingFieldTargetY = bottomFrameHeight + blockSize * patternHeight * 0.5f;
        transform.position = new Vector3(0, boingFieldTargetY, 0);
        cameraTargetPos = new Vector3(0, viewHeight * 0.5f, -d);
        InitFrames();

        currentLevelMinY = 0.3f;
        currentLevelTopY = referenceHeight - 2.5f;
        currentLevelSideX = currentLevelHalfWidth = currentLevelHalfViewWidth = viewWidth * 0.5f;
        currentLevelMaxY = bottomFrameHeight + 0.3f + blockSize * patternHeight + topFrameHeight;

        var pixels = pattern.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            if (colorNumDict.TryGetValue(c, out int count)) colorNumDict[c] = count + 1;
            else
            {
                var m = new Material(baseMaterial) { color = c };
                colorMaterialDict.Add(c, m);
                colorNumDict[c] = 1;
            }
        }
    }

    public void InitFrames()
    {
        var origin = transform.position;
        float w = blockSize * patternWidth, h = blockSize * patternHeight, z = blockHeight * 0.5f;
        PlaceFrame(leftFrame, new Vector3(0.3f, h, blockHeight), origin + new Vector3(-w * 0.5f - 0.15f, 0, z));
        PlaceFrame(rightFrame, new Vector3(0.3f, h, blockHeight), origin + new Vector3(w * 0.5f + 0.15f, 0, z));
        PlaceFrame(topFrame, new Vector3(w + 0.6f, 0.3f, blockHeight), origin + new Vector3(0, h * 0.5f + 0.15f, z));
        PlaceFrame(bottomFrame, new Vector3(w + 0.6f, 0.3f, blockHeight), origin + new Vector3(0, -h * 0.5f - 0.15f, z));
    }

    static void PlaceFrame(Transform bar, Vector3 scale, Vector3 position)
    {
        bar.localScale = scale;
        bar.position = position;
        bar.gameObject.SetActive(true);
    }

    /// <summary>
    /// The front layer's ink, [row, column] with row 0 at the bottom: 1 where the player level's
    /// glyphs are white. The level is always three glyphs wide, the upper pair six rows above it.
    /// </summary>
    public int[,] BuildLayer0Grid()
    {
        int fs = fontSize, w = patternWidth, h = patternHeight, level = GameDatas.playerLevel;
        int a = (w - 3 * fs) / 2, b = (h - 2 * fs) / 2, c = (w - 2 * fs) / 2;
        int d1 = level / 100, d2 = level % 100 / 10, d3 = level % 10;
        var grid = new int[h, w];
        var font = fontTexture.GetPixels32();
        int fw = fontTexture.width, fh = fontTexture.height;
        bool White(int x, int y)
        {
            // Reads outside the texture wrap around, as a repeating texture would.
            x = ((x % fw) + fw) % fw;
            y = ((y % fh) + fh) % fh;
            var p = font[y * fw + x];
            return p.r == 255 && p.g == 255 && p.b == 255 && p.a == 255;
        }
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                bool ink = false;
                if (i >= b && i < b + fs)
                {
                    int y = i - b;
                    if (j >= a && j < a + fs) ink = White(9 * d1 + (j - a), y);
                    else if (j >= a + fs && j < a + 2 * fs) ink = White(9 * d2 + (j - a - fs), y);
                    else if (j >= a + 2 * fs && j < a + 3 * fs) ink = White(9 * d3 + (j - a - 2 * fs), y);
                }
                else if (i >= b + fs + 6 && i < b + 2 * fs + 6)
                {
                    int y = i - b - fs - 6;
                    if (j >= c && j < c + fs) ink = White(90 + (j - c), y);
                    else if (j >= c + fs && j < c + 2 * fs) ink = White(108 + (j - c - fs), y);
                }
                grid[i, j] = ink ? 1 : 0;
            }
        return grid;
    }

    /// <summary>Destroys whatever still stands under <see cref="layerTransform"/>; the pool is not told.</summary>
    public void Clear()
    {
        while (layerTransform.childCount > 0) DestroyImmediate(layerTransform.GetChild(0).gameObject);
    }

    protected override void Update()
    {
        if (DebugKeys.Pressed(input, Key.P)) Spin(2.3f, 1080f);
    }

    /// <summary>Turns the stage about the world's up axis and shrinks it to show it whole.</summary>
    Tween Spin(float duration, float degrees)
    {
        world.tweens.RotateBy(transform, new Vector3(0, degrees, 0), duration).SetEase(Ease.OutBack);
        return world.tweens.Scale(transform, SpinScale(), duration);
    }

    float SpinScale() => blockSize * patternWidth + 0.6f > viewWidth ? 0.7f * viewWidth / (blockSize * patternWidth) : 0.7f;
}
