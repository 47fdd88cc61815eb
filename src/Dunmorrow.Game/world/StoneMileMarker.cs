using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The roadside stone of a tenth wave: one digit object per decimal digit of the wave number, laid
/// out along the anchor's local x (the first digit at the largest x, so the anchor's orientation in
/// the template decides how the number reads), and gone once the stone is as far behind the player
/// as road tiles are.
/// </summary>
public class StoneMileMarker : Behaviour
{
    public GameObject? playerObject;
    public float distancePastCarB4Remove;
    public int waveNumber;

    /// <summary>The anchor of the digits; they become its children.</summary>
    public Transform? numberSpawnPoint;

    /// <summary>Entry d is the template of digit d.</summary>
    public GameObject?[] numberPrefabs = new GameObject?[10];

    public float digitSpacing = 2f;
    public float digitScale = 1f;
    public bool centerDigits = true;
    public bool disableNumberDisplay;

    /// <summary>The digit objects shown, in the order of the number's characters.</summary>
    public List<GameObject?> activeDigits = new();

    private static readonly WaitForSeconds RemovalCheckInterval = new(0.5f);

    /// <summary>Takes the player, the removal distance and the wave, shows the wave when it is above 0
    /// and starts watching for removal.</summary>
    public void Initialize(GameObject? player, float removalDistance, int wave)
    {
        playerObject = player;
        distancePastCarB4Remove = removalDistance;
        waveNumber = wave;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.Initialize: wave={0}, numberSpawnPoint={1}",
            wave, EngineObject.IsAlive(numberSpawnPoint) ? numberSpawnPoint!.name : "NULL"));
        if (wave > 0) UpdateDisplay();
        if (gameObject.activeInHierarchy) StartRoutine(CheckForRemoval());
    }

    public void SetWaveNumber(int wave)
    {
        waveNumber = wave;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.SetWaveNumber: Setting wave to {0}", wave));
        UpdateDisplay();
    }

    public void RefreshDisplay() => UpdateDisplay();

    public int GetDigitCount() => activeDigits.Count;

    /// <summary>The digit object at that position; none before the first or past the last.</summary>
    public GameObject? GetDigit(int index) => index >= 0 && index < activeDigits.Count ? activeDigits[index] : null;

    /// <summary>Lays the shown digits out again with the new spacing, without making them anew.</summary>
    public void SetDigitSpacing(float spacing)
    {
        digitSpacing = spacing;
        PositionDigits();
    }

    /// <summary>Gives every shown digit the uniform scale, in place.</summary>
    public void SetDigitScale(float scale)
    {
        digitScale = scale;
        foreach (var d in activeDigits)
            if (EngineObject.IsAlive(d)) d!.transform.localScale = new Vector3(scale);
    }

    public void SetNumberSpawnPoint(Transform? spawnPoint)
    {
        numberSpawnPoint = spawnPoint;
        if (activeDigits.Count > 0 && EngineObject.IsAlive(spawnPoint)) UpdateDisplay();
    }

    private void UpdateDisplay()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.UpdateDisplay: Starting - wave={0}, disableNumberDisplay={1}", waveNumber, disableNumberDisplay));
        foreach (var d in activeDigits)
            if (EngineObject.IsAlive(d)) DestroyImmediate(d!);
        activeDigits.Clear();
        if (disableNumberDisplay)
        {
            Log.Info("StoneMileMarker: Number display disabled");
            return;
        }
        if (waveNumber <= 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker: Wave number must be greater than 0, got {0}", waveNumber));
            return;
        }
        if (!EngineObject.IsAlive(numberSpawnPoint))
        {
            Log.Warning("StoneMileMarker: No numberSpawnPoint assigned - numbers will not spawn");
            return;
        }
        Log.Info("StoneMileMarker: Validating prefabs...");
        for (int d = 0; d < 10; d++)
        {
            if (d < numberPrefabs.Length && EngineObject.IsAlive(numberPrefabs[d])) continue;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker: Number prefab for digit {0} is missing", d));
            Log.Error("StoneMileMarker: Number prefabs validation failed");
            return;
        }
        string text = waveNumber.ToString(CultureInfo.InvariantCulture);
        Log.Info("StoneMileMarker: Creating digits for number string '" + text + "'");
        CreateDigits(text);
        PositionDigits();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker: COMPLETED - Spawned {0} digits for wave {1} at {2}",
            activeDigits.Count, waveNumber, numberSpawnPoint!.position));
    }

    private void CreateDigits(string text)
    {
        var anchor = numberSpawnPoint!;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.CreateDigits: Processing '{0}', spawn point at {1}", text, anchor.position));
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < '0' || c > '9') continue;
            int d = c - '0';
            var template = d < numberPrefabs.Length ? numberPrefabs[d] : null;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.CreateDigits: Creating digit {0} from prefab {1}", d, EngineObject.IsAlive(template) ? template!.name : "NULL"));
            if (!EngineObject.IsAlive(template))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.CreateDigits: digitPrefab for {0} is null!", d));
                continue;
            }
            var digit = Instantiate(template!, anchor.position, anchor.rotation);
            digit.transform.SetParent(anchor, true);
            digit.transform.localScale = new Vector3(digitScale);
            digit.name = string.Format(CultureInfo.InvariantCulture, "Digit_{0}_{1}_Wave{2}", d, i, waveNumber);
            activeDigits.Add(digit);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.CreateDigits: Successfully created {0} at {1}, parented to {2}", digit.name, digit.transform.position, anchor.name));
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.CreateDigits: Created {0} total digits", activeDigits.Count));
    }

    /// <summary>With n digits spaced s apart the row is s × (n − 1) wide; digit i sits at
    /// start + s × (n − 1 − i), start being minus half the width when centred, else 0.</summary>
    private void PositionDigits()
    {
        if (activeDigits.Count == 0 || !EngineObject.IsAlive(numberSpawnPoint)) return;
        int n = activeDigits.Count;
        float totalWidth = digitSpacing * (n - 1);
        float startX = centerDigits ? -totalWidth / 2f : 0f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.PositionDigits: totalWidth={0}, startX={1}, digitSpacing={2}, centerDigits={3}", totalWidth, startX, digitSpacing, centerDigits));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.PositionDigits: world right {0}, anchor right {1}", Vector3.UnitX, numberSpawnPoint!.right));
        for (int i = 0; i < n; i++)
        {
            var d = activeDigits[i];
            if (!EngineObject.IsAlive(d)) continue;
            float x = startX + digitSpacing * (n - 1 - i);
            var local = new Vector3(x, 0f, 0f);
            d!.transform.localPosition = local;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "StoneMileMarker.PositionDigits: Digit {0} ({1}) - calculated xPosition={2}, final localPosition={3}", i, d.name, x, local));
        }
    }

    /// <summary>Every half game second: once the stone is <see cref="distancePastCarB4Remove"/> behind
    /// the player it goes, digits and all.</summary>
    public IEnumerator CheckForRemoval()
    {
        while (true)
        {
            if (IsDestroyed) yield break;
            if (EngineObject.IsAlive(playerObject) && transform.position.X <= playerObject!.transform.position.X - distancePastCarB4Remove)
            {
                Log.Info("Removing stone mile marker at position " + transform.position.X.ToString(CultureInfo.InvariantCulture));
                Destroy(gameObject);
                yield break;
            }
            yield return RemovalCheckInterval;
        }
    }
}
