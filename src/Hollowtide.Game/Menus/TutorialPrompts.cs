using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>What each lesson of the tutorial asks, in the player's language and the words of the controls in use.</summary>
public static class TutorialPrompts
{
    // Per lesson and device: English, Spanish, French, Portuguese. A lesson with one row reads the same on every device.
    private static readonly Dictionary<(TutorialStep, InputDevice?), string[]> s_rows = new()
    {
        [(TutorialStep.Walk, InputDevice.Keyboard)] =
        [
            "Walk right with D (A walks left, W and S step up and down)",
            "Camina a la derecha con D (A va a la izquierda, W y S suben y bajan)",
            "Marche à droite avec D (A va à gauche, W et S montent et descendent)",
            "Ande para a direita com D (A vai para a esquerda, W e S sobem e descem)",
        ],
        [(TutorialStep.Walk, InputDevice.Gamepad)] =
        [
            "Walk right with the left stick or the D-pad",
            "Camina a la derecha con el stick izquierdo o la cruceta",
            "Marche à droite avec le stick gauche ou la croix",
            "Ande para a direita com o analógico esquerdo ou o direcional",
        ],
        [(TutorialStep.Walk, InputDevice.Touch)] =
        [
            "Drag the stick at the bottom left to walk right",
            "Arrastra el stick de abajo a la izquierda para caminar a la derecha",
            "Fais glisser le stick en bas à gauche pour marcher à droite",
            "Arraste o analógico no canto inferior esquerdo para andar para a direita",
        ],
        [(TutorialStep.Walk, InputDevice.Mouse)] =
        [
            "Drag the stick at the bottom left with the mouse to walk right",
            "Arrastra con el ratón el stick de abajo a la izquierda para caminar a la derecha",
            "Fais glisser à la souris le stick en bas à gauche pour marcher à droite",
            "Arraste com o mouse o analógico no canto inferior esquerdo para andar para a direita",
        ],
        [(TutorialStep.Shoot, InputDevice.Keyboard)] =
        [
            "A zombie! Shoot it: press J or Space",
            "¡Un zombi! Dispárale: pulsa J o Espacio",
            "Un zombie ! Tire-lui dessus : appuie sur J ou Espace",
            "Um zumbi! Atire nele: aperte J ou Espaço",
        ],
        [(TutorialStep.Shoot, InputDevice.Gamepad)] =
        [
            "A zombie! Shoot it: press A",
            "¡Un zombi! Dispárale: pulsa A",
            "Un zombie ! Tire-lui dessus : appuie sur A",
            "Um zumbi! Atire nele: aperte A",
        ],
        [(TutorialStep.Shoot, InputDevice.Touch)] =
        [
            "A zombie! Shoot it: tap the big fire button",
            "¡Un zombi! Dispárale: toca el botón grande de disparo",
            "Un zombie ! Tire-lui dessus : touche le gros bouton de tir",
            "Um zumbi! Atire nele: toque o botão grande de tiro",
        ],
        [(TutorialStep.Shoot, InputDevice.Mouse)] =
        [
            "A zombie! Shoot it: click the big fire button",
            "¡Un zombi! Dispárale: haz clic en el botón grande de disparo",
            "Un zombie ! Tire-lui dessus : clique sur le gros bouton de tir",
            "Um zumbi! Atire nele: clique no botão grande de tiro",
        ],
        [(TutorialStep.Melee, InputDevice.Keyboard)] =
        [
            "Up close, use the machete: K draws it, K again strikes",
            "De cerca, usa el machete: K lo saca, K otra vez golpea",
            "De près, prends la machette : K la sort, K encore frappe",
            "De perto, use o facão: K saca, K de novo golpeia",
        ],
        [(TutorialStep.Melee, InputDevice.Gamepad)] =
        [
            "Up close, use the machete: X draws it, X again strikes",
            "De cerca, usa el machete: X lo saca, X otra vez golpea",
            "De près, prends la machette : X la sort, X encore frappe",
            "De perto, use o facão: X saca, X de novo golpeia",
        ],
        [(TutorialStep.Melee, InputDevice.Touch)] =
        [
            "Up close, use the machete: tap the blade button, then tap it again to strike",
            "De cerca, usa el machete: toca el botón de la hoja y tócalo otra vez para golpear",
            "De près, prends la machette : touche le bouton de la lame, puis encore pour frapper",
            "De perto, use o facão: toque o botão da lâmina e toque de novo para golpear",
        ],
        [(TutorialStep.Melee, InputDevice.Mouse)] =
        [
            "Up close, use the machete: click the blade button, then click it again to strike",
            "De cerca, usa el machete: haz clic en el botón de la hoja y otra vez para golpear",
            "De près, prends la machette : clique sur le bouton de la lame, puis encore pour frapper",
            "De perto, use o facão: clique no botão da lâmina e de novo para golpear",
        ],
        [(TutorialStep.PickUpGun, null)] =
        [
            "A rifle lies ahead: walk over it to pick it up",
            "Hay un fusil más adelante: pasa por encima para cogerlo",
            "Un fusil t'attend plus loin : marche dessus pour le ramasser",
            "Há um fuzil à frente: passe por cima para pegá-lo",
        ],
        [(TutorialStep.ChangeGun, InputDevice.Keyboard)] =
        [
            "Change guns: press Q or Tab",
            "Cambia de arma: pulsa Q o Tab",
            "Change d'arme : appuie sur Q ou Tab",
            "Troque de arma: aperte Q ou Tab",
        ],
        [(TutorialStep.ChangeGun, InputDevice.Gamepad)] =
        [
            "Change guns: press Y",
            "Cambia de arma: pulsa Y",
            "Change d'arme : appuie sur Y",
            "Troque de arma: aperte Y",
        ],
        [(TutorialStep.ChangeGun, InputDevice.Touch)] =
        [
            "Change guns: tap the gun button",
            "Cambia de arma: toca el botón de arma",
            "Change d'arme : touche le bouton d'arme",
            "Troque de arma: toque o botão de arma",
        ],
        [(TutorialStep.ChangeGun, InputDevice.Mouse)] =
        [
            "Change guns: click the gun button",
            "Cambia de arma: haz clic en el botón de arma",
            "Change d'arme : clique sur le bouton d'arme",
            "Troque de arma: clique no botão de arma",
        ],
        [(TutorialStep.Grenade, InputDevice.Keyboard)] =
        [
            "A crowd! Throw a grenade: press L (each throw costs coins)",
            "¡Una horda! Lanza una granada: pulsa L (cada una cuesta monedas)",
            "Une horde ! Lance une grenade : appuie sur L (chacune coûte des pièces)",
            "Uma horda! Jogue uma granada: aperte L (cada uma custa moedas)",
        ],
        [(TutorialStep.Grenade, InputDevice.Gamepad)] =
        [
            "A crowd! Throw a grenade: press RB (each throw costs coins)",
            "¡Una horda! Lanza una granada: pulsa RB (cada una cuesta monedas)",
            "Une horde ! Lance une grenade : appuie sur RB (chacune coûte des pièces)",
            "Uma horda! Jogue uma granada: aperte RB (cada uma custa moedas)",
        ],
        [(TutorialStep.Grenade, InputDevice.Touch)] =
        [
            "A crowd! Throw a grenade: tap the grenade button (each throw costs coins)",
            "¡Una horda! Lanza una granada: toca el botón de granada (cada una cuesta monedas)",
            "Une horde ! Lance une grenade : touche le bouton grenade (chacune coûte des pièces)",
            "Uma horda! Jogue uma granada: toque o botão de granada (cada uma custa moedas)",
        ],
        [(TutorialStep.Grenade, InputDevice.Mouse)] =
        [
            "A crowd! Throw a grenade: click the grenade button (each throw costs coins)",
            "¡Una horda! Lanza una granada: haz clic en el botón de granada (cada una cuesta monedas)",
            "Une horde ! Lance une grenade : clique sur le bouton grenade (chacune coûte des pièces)",
            "Uma horda! Jogue uma granada: clique no botão de granada (cada uma custa moedas)",
        ],
        [(TutorialStep.Coins, null)] =
        [
            "Coins! Walk over them. Between levels the shop trades coins for guns and upgrades",
            "¡Monedas! Pasa por encima. Entre niveles la tienda las cambia por armas y mejoras",
            "Des pièces ! Ramasse-les : la boutique les échange contre armes et améliorations",
            "Moedas! Passe por cima. Entre as fases a loja troca moedas por armas e melhorias",
        ],
        [(TutorialStep.Helicopter, null)] =
        [
            "The helicopter is here: walk into it to finish",
            "Llegó el helicóptero: entra en él para terminar",
            "L'hélicoptère est là : monte dedans pour finir",
            "O helicóptero chegou: entre nele para terminar",
        ],
        [(TutorialStep.Done, null)] =
        [
            "Well done! You are ready for the streets.",
            "¡Bien hecho! Ya estás listo para las calles.",
            "Bravo ! Tu es prêt pour les rues.",
            "Muito bem! Você está pronto para as ruas.",
        ],
    };

    private static readonly string[][] s_firstShot =
    [
        ["Press J or Space to shoot", "Pulsa J o Espacio para disparar", "Appuie sur J ou Espace pour tirer", "Aperte J ou Espaço para atirar"],
        ["Click the fire button to shoot", "Haz clic en el botón de disparo", "Clique sur le bouton de tir pour tirer", "Clique no botão de tiro para atirar"],
        ["Press A to shoot", "Pulsa A para disparar", "Appuie sur A pour tirer", "Aperte A para atirar"],
        ["Tap the fire button to shoot", "Toca el botón de disparo", "Touche le bouton de tir pour tirer", "Toque no botão de tiro para atirar"],
    ];

    private static readonly string[][] s_lessons = [.. Enumerable.Range(1, (int)TutorialStep.Done).Select(static i => new[]
    {
        $"LESSON {i} OF {(int)TutorialStep.Done}", $"LECCIÓN {i} DE {(int)TutorialStep.Done}",
        $"LEÇON {i} SUR {(int)TutorialStep.Done}", $"LIÇÃO {i} DE {(int)TutorialStep.Done}",
    })];

    /// <summary>The prompt of <paramref name="step"/> for a player on <paramref name="device"/>, in language <paramref name="lang"/> (English for an unknown one).</summary>
    public static string For(TutorialStep step, InputDevice device, int lang = GameLanguage.English) =>
        In(s_rows.TryGetValue((step, device), out var row) ? row : s_rows[(step, null)], lang);

    /// <summary>The first-shot hint of a level.</summary>
    public static string FirstShot(InputDevice device, int lang = GameLanguage.English) => In(s_firstShot[(int)device], lang);

    /// <summary>"LESSON 2 OF 8" for the lesson being taught (the last one once all are done).</summary>
    public static string Lesson(TutorialStep step, int lang = GameLanguage.English) =>
        In(s_lessons[Math.Clamp((int)step, 0, s_lessons.Length - 1)], lang);

    private static string In(string[] row, int lang) => GameLanguage.Pick(row[0], lang, row[1], row[2], row[3]);
}
