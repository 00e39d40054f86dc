namespace QovAdSdk;

// The five icon classes differ only in the package they advertise; each class keeps its own shared state.

/// <summary>Icon of the first cross-promotion package.</summary>
public sealed class MiniADdIcon_script : MiniAdIconBase<MiniADdIcon_script>
{
    protected override string ReadPackage() => KorvaneAds.getaddsurlpackage();
}

/// <summary>Icon of the second cross-promotion package (its store address also gates the start-up).</summary>
public sealed class MiniADdIcon2_script : MiniAdIconBase<MiniADdIcon2_script>
{
    protected override string ReadPackage() => KorvaneAds.getaddsurlpackage2();
}

/// <summary>Icon of the third cross-promotion package.</summary>
public sealed class MiniADdIcon3_script : MiniAdIconBase<MiniADdIcon3_script>
{
    protected override string ReadPackage() => KorvaneAds.getaddsurlpackage3();
}

/// <summary>Icon of the fourth cross-promotion package.</summary>
public sealed class MiniADdIcon4_script : MiniAdIconBase<MiniADdIcon4_script>
{
    protected override string ReadPackage() => KorvaneAds.getaddsurlpackage4();
}

/// <summary>Icon of the fifth cross-promotion package.</summary>
public sealed class MiniADdIcon5_script : MiniAdIconBase<MiniADdIcon5_script>
{
    protected override string ReadPackage() => KorvaneAds.getaddsurlpackage5();
}

/// <summary>Resets every icon class (tests).</summary>
public static class MiniAdIcons
{
    public static void ResetAll()
    {
        MiniADdIcon_script.ResetClassState();
        MiniADdIcon2_script.ResetClassState();
        MiniADdIcon3_script.ResetClassState();
        MiniADdIcon4_script.ResetClassState();
        MiniADdIcon5_script.ResetClassState();
    }
}
