namespace Dunmorrow.Game.Economy;

/// <summary>Follows the wave reached ("OnWave" with the wave now beginning, counted from 0): the
/// progress is the last number reported, not a sum, so a new run starts it low again.</summary>
public class WaveMission : Mission
{
    public void OnWave(int waveNum) => SetAmount(waveNum);
}
