namespace Hollowtide.Game.Services;

/// <summary>
/// The texts the ad, reminder and rating parts show, by key, in English, Spanish, French and Portuguese,
/// kept together so they move into the game's string tables as one.
/// </summary>
public static class ServiceTexts
{
    private static readonly Dictionary<string, string[]> s_table = new(StringComparer.Ordinal)
    {
        ["ads.no_ad"] = ["NO AD AVAILABLE NOW!", "¡NO HAY ANUNCIOS AHORA!", "AUCUNE PUB POUR L'INSTANT !", "NENHUM ANÚNCIO AGORA!"],
        ["ads.skip"] = ["SKIP", "SALTAR", "PASSER", "PULAR"],
        ["ads.close"] = ["CLOSE", "CERRAR", "FERMER", "FECHAR"],
        ["ads.watch"] = ["WATCH", "VER", "REGARDER", "ASSISTIR"],
        ["ads.free_coins"] = ["FREE COINS", "MONEDAS GRATIS", "PIÈCES GRATUITES", "MOEDAS GRÁTIS"],
        ["ads.tagline"] = ["The rescue chopper won't wait. Will you?", "El helicóptero no esperará. ¿Y tú?", "L'hélicoptère n'attendra pas. Et toi ?", "O helicóptero não vai esperar. E você?"],
        ["ads.reward_note"] = ["Watch to the end to earn your coins", "Mira hasta el final para ganar tus monedas", "Regarde jusqu'au bout pour gagner tes pièces", "Assista até o fim para ganhar suas moedas"],
        ["ads.banner_tagline"] = ["Hold the line. Reach the helicopter.", "Resiste. Llega al helicóptero.", "Tiens bon. Rejoins l'hélicoptère.", "Aguente firme. Chegue ao helicóptero."],
        ["shop.tab_coins"] = ["COINS", "MONEDAS", "PIÈCES", "MOEDAS"],
        ["rate.title"] = ["ENJOYING HOLLOWTIDE?", "¿TE GUSTA HOLLOWTIDE?", "TU AIMES HOLLOWTIDE ?", "CURTINDO HOLLOWTIDE?"],
        ["rate.hint"] = ["A rating in the store helps us a lot.", "Una valoración en la tienda nos ayuda mucho.", "Une note dans la boutique nous aide beaucoup.", "Uma avaliação na loja nos ajuda muito."],
        ["rate.rate"] = ["RATE", "VALORAR", "NOTER", "AVALIAR"],
        ["rate.later"] = ["LATER", "MÁS TARDE", "PLUS TARD", "DEPOIS"],
        ["reminder.title"] = ["Survive the Undead Horde! Zombies approach!", "¡Sobrevive la Horda de Zombies! ¡Ya se acercan!", "Survivez a la Horde de Zombies! Les zombies approchent!", "Sobreviva à Horda de Zumbis! Eles estão vindo!"],
        ["reminder.text"] = ["He is lying... - Your friendly Zombie", "¡El esta mintiendo... - Tu amigo Zombie", "Il ment... - Votre zombie amical", "Ele está mentindo... - Seu amigo zumbi"],
    };

    /// <summary>Every key, for the checks that each has all four languages.</summary>
    public static IReadOnlyCollection<string> Keys => s_table.Keys;

    public static bool Has(string key) => s_table.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="lang"/>; English for a language outside 0 to 3, the key itself for an unknown key.</summary>
    public static string Get(string key, int lang) =>
        s_table.TryGetValue(key, out var texts) ? texts[lang is >= 0 and < 4 ? lang : GameLanguage.English] : key;

    /// <summary>An offer whose network holds no loaded video.</summary>
    public static string NoAdAvailable(int lang) => Get("ads.no_ad", lang);

    /// <summary>The reminder's title and text in <paramref name="lang"/>; none for a language the game does not have.</summary>
    public static (string Title, string Text)? Reminder(int lang) =>
        lang is >= 0 and < 4 ? (Get("reminder.title", lang), Get("reminder.text", lang)) : null;
}
