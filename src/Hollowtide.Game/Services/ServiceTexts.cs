namespace Hollowtide.Game.Services;

/// <summary>The texts the ad, reminder and rating parts show, in the four languages, kept together so they move into the string tables as one.</summary>
public static class ServiceTexts
{
    /// <summary>An offer whose network holds no loaded video.</summary>
    public static string NoAdAvailable(int lang) => GameLanguage.Pick("NO AD AVAILABLE NOW!", lang, "¡NO HAY ANUNCIOS AHORA!", "AUCUNE PUB POUR L'INSTANT !", "NENHUM ANÚNCIO AGORA!");

    /// <summary>The reminder's title and text in <paramref name="lang"/>; none for a language the game does not have.</summary>
    public static (string Title, string Text)? Reminder(int lang) => lang switch
    {
        GameLanguage.English => ("Survive the Undead Horde! Zombies approach!", "He is lying... - Your friendly Zombie"),
        GameLanguage.Spanish => ("¡Sobrevive la Horda de Zombies! ¡Ya se acercan!", "¡El esta mintiendo... - Tu amigo Zombie"),
        GameLanguage.French => ("Survivez a la Horde de Zombies! Les zombies approchent!", "Il ment... - Votre zombie amical"),
        GameLanguage.Portuguese => ("Sobreviva à Horda de Zumbis! Eles estão vindo!", "Ele está mentindo... - Seu amigo zumbi"),
        _ => null,
    };
}
