namespace Zarvo.Application.Entities;

/// <summary>A road piece; the concrete road types differ only in their templates.</summary>
public abstract class Road : GenerationItem
{
    Coin[] coins;

    protected override void OnCloned(Engine.Component source)
    {
        base.OnCloned(source);
        if (!Engine.Templates.Building) coins = GameObject.GetComponentsInChildren<Coin>(true);
    }

    /// <summary>Shows the piece's coins that lie at world z <paramref name="z"/> or beyond and
    /// leaves out those before it (a piece taken again from its pool shows them all again).</summary>
    public void ShowCoinsFrom(float z)
    {
        coins ??= GameObject.GetComponentsInChildren<Coin>(true);
        for (int i = 0; i < coins.Length; i++)
        {
            var coin = coins[i].GameObject;
            bool shown = coins[i].Transform.Position.Z >= z;
            if (coin.ActiveSelf != shown) coin.SetActive(shown);
        }
    }
}

public class Road1 : Road { }

public class Road2 : Road { }

public class Road3 : Road { }

public class Road4 : Road { }
