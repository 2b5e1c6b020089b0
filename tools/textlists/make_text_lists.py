#!/usr/bin/env python3
"""Writes the demo's item, UI-label and feedback text lists (English and French) as content data assets under
content/resources/Default/TextList/ (the voice list wTextnVoices is written by tools/voice/make_voice.py)."""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "resources", "Default", "TextList")
LANGS = ["English", "French"]
LANG_NAMES = ["English", "Français"]  # each language named in itself, as the options show it

ITEMS = [  # title en, title fr, description en, description fr
    ("Brass key", "Clé en laiton", "A small brass key, worn smooth.", "Une petite clé en laiton, usée."),
    ("Clock crank", "Manivelle d'horloge", "A crank that fits the old clock.", "Une manivelle pour la vieille horloge."),
    ("Magnifying glass", "Loupe", "The clockmaker's glass, for the smallest gears.", "La loupe de l'horlogère, pour les plus petits engrenages."),
    ("Small gear", "Petit engrenage", "A brass gear from the safe. It belongs to the great clock.", "Un engrenage en laiton trouvé dans le coffre. Il appartient à la grande horloge."),
]
# Per item: the inventory picture, the model shown in the 3D viewer, its size and starting angles there.
ITEM_VIEW = [
    ("ui/items/brass_key.png", "templates/items/Model_BrassKey.json", 2.3, [-72, 0, 12]),
    ("ui/items/clock_crank.png", "templates/items/Model_ClockCrank.json", 2.0, [-60, 20, 0]),
    ("ui/items/loupe.png", "templates/items/Model_Loupe.json", 1.7, [-65, 0, -25]),
    ("ui/puzzles/small_gear.png", "templates/items/Model_SmallGear.json", 2.4, [-60, 0, 0]),
]
UI = [
    ("New game", "Nouvelle partie"), ("Continue", "Continuer"), ("Options", "Options"), ("Quit", "Quitter"),
    ("Inventory", "Inventaire"), ("Diary", "Journal"), ("Back", "Retour"), ("Language", "Langue"),
    ("Subtitles", "Sous-titres"), ("Loading...", "Chargement..."), ("Press Space to continue", "Appuyez sur Espace pour continuer"),
    # 11-14: the slot menus
    ("Empty slot", "Emplacement vide"),
    ("This slot is already used. Start a new game in it?", "Cet emplacement est déjà utilisé. Y commencer une nouvelle partie ?"),
    ("Yes", "Oui"), ("Load", "Charger"),
    # 15-19: notice headers and the interaction prompts
    ("New item in the inventory:", "Nouvel objet dans l'inventaire :"), ("New document in the diary:", "Nouveau document dans le journal :"),
    ("Select", "Choisir"), ("Turn", "Tourner"), ("View", "Examiner"),
    # 20-37: the title and pause menus (tools/menus/make_menus.py uses these by index)
    ("Load game", "Charger une partie"), ("Resume", "Reprendre"), ("Save", "Sauvegarder"), ("Main menu", "Menu principal"),
    ("Paused", "Pause"), ("Game saved.", "Partie sauvegardée."),
    ("Progress since your last save will be lost. Continue?", "La progression depuis la dernière sauvegarde sera perdue. Continuer ?"),
    ("Sound", "Son"), ("Master", "Général"), ("Music", "Musique"), ("Ambiance", "Ambiance"), ("Voices", "Voix"), ("Effects", "Effets"),
    ("Controls", "Commandes"), ("Keyboard and mouse", "Clavier et souris"), ("Gamepad", "Manette"),
    ("Reset preferences", "Réinitialiser les préférences"),
    ("Erase every preference, saved games included, and quit?", "Effacer toutes les préférences, sauvegardes comprises, et quitter ?"),
    # 38-42: the opening and ending screens (tools/menus/make_story_screens.py)
    ("The Clockmaker's House", "La maison de l'horlogère"),
    ("She left three days ago. Since then, only her clocks have spoken.", "Elle est partie il y a trois jours. Depuis, seules ses horloges parlent."),
    ("The End", "Fin"), ("Thank you for playing.", "Merci d'avoir joué."), ("Press a key or tap to continue", "Appuyez sur une touche ou touchez l'écran"),
    # 43-45: the clue screen and the puzzle buttons (tools/ui_pages/make_puzzle_ui.py)
    ("Clues", "Indices"), ("Unlock this clue", "Débloquer cet indice"), ("Not available yet", "Pas encore accessible"),
]
# The input page's labels come after the general ones; tools/menus/make_input_page.py finds them by their
# English text, so after adding labels above run it again (a test checks the page's labels against the list).
INPUT_PAGE = [
    ("Press a key", "Appuyez sur une touche"), ("Press a button", "Appuyez sur un bouton"),
    ("Push a stick", "Poussez un stick"),
    ("That input cannot be used here.", "Cette commande ne peut pas servir ici."),
    ("{0} is already used by \"{1}\".", "{0} sert déjà à « {1} »."), ("Swap", "Échanger"), ("Cancel", "Annuler"),
    ("Walk forward", "Avancer"), ("Walk backward", "Reculer"), ("Walk left", "Aller à gauche"), ("Walk right", "Aller à droite"),
    ("Inventory", "Inventaire"), ("Diary", "Journal"), ("Back", "Retour"), ("Pause", "Pause"), ("Crouch", "S'accroupir"),
    ("Select", "Choisir"), ("Walk", "Marcher"), ("Walk sideways", "Pas de côté"), ("Look up and down", "Regarder en haut et en bas"),
    ("Look left and right", "Regarder à gauche et à droite"),
    ("Look sensitivity", "Sensibilité de la vue"), ("Invert vertical look", "Inverser la vue verticale"),
    ("Hold to crouch", "Maintenir pour s'accroupir"), ("Gamepad glyphs", "Symboles de la manette"),
    ("Defaults", "Par défaut"), ("Subtitle size", "Taille des sous-titres"), ("Subtitle background", "Fond des sous-titres"),
    ("Speaker's name", "Nom de la personne qui parle"), ("Small", "Petite"), ("Medium", "Moyenne"), ("Large", "Grande"),
    ("Tinted", "Colorés"), ("Marked", "Marqués"), ("Left click", "Clic gauche"), ("Right click", "Clic droit"),
    ("If you can hear me, I have gone below.", "Si vous m'entendez, je suis descendue."),
    ("Subtitle options", "Options des sous-titres"),
]
FEEDBACK = [("It is locked.", "C'est verrouillé."), ("Something moved.", "Quelque chose a bougé."),
            ("Bolted from the hall side. The way on must be down.", "Verrouillée côté couloir. Il faut passer par en bas."),
            ("The brass key turns in the lock.", "La clé en laiton tourne dans la serrure."),
            # 4-7: the titles of the study's drawer, writing box, hall door and trapdoor icons
            ("Desk drawer", "Tiroir du bureau"), ("Writing box", "Écritoire"), ("Door to the hall", "Porte du couloir"),
            ("Trapdoor", "Trappe"),
            # 8: the title of the study's safe icon (tools/scenery/make_keypad_safe.py)
            ("Wall safe", "Coffre mural"),
            # 9-12: the titles of the board puzzles' icons, 13: the latched trapdoor (tools/scenery/make_board_puzzles.py)
            ("Sliding picture", "Tableau à glissière"), ("Lever panel", "Tableau de leviers"),
            ("Pipes board", "Tableau des tuyaux"), ("Cylinder lock", "Serrure à cylindres"),
            ("The trapdoor is latched shut. The bar runs up into the wall, behind the picture.",
             "La trappe est verrouillée. La barre remonte dans le mur, derrière le tableau."),
            # 14: the title of the cellar door's icon, 15: the door still held by a lock (tools/scenery/make_board_puzzles.py)
            ("Cellar door", "Porte de la cave"),
            ("The door will not move. Both its locks still hold it: the logic lock and the cylinder lock.",
             "La porte ne bouge pas. Ses deux serrures la retiennent encore : la serrure logique et la serrure à cylindres."),
            # 16-17: the titles of the cellar's gears board and logic lock icons (tools/scenery/make_cellar_boards.py)
            ("Great clock", "Grande horloge"), ("Logic lock", "Serrure logique")]


def entry(title, pages=(), listed=False):
    return {"diaryTitle": [title], "diaryText": list(pages), "showInInventory": listed}


def item(i, title, description):
    sprite, model, size, angles = ITEM_VIEW[i]
    e = entry(title, [description], True)
    e.update({"diarySprite": [sprite], "refGameObject": model, "prefabSizeInViewer": size, "prefabRotationInViewer": angles})
    return e


def write(name, per_language):
    asset = {"type": "TextList", "fields": {"listOfLanguage": LANGS, "listOfLanguageNames": LANG_NAMES,
                                            "diaryList": [{"_languageSlot": slots} for slots in per_language]}}
    with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8") as f:
        json.dump(asset, f, ensure_ascii=False, indent=1)
        f.write("\n")


os.makedirs(OUT, exist_ok=True)
write("wItem", [[item(k, i[0], i[2]) for k, i in enumerate(ITEMS)], [item(k, i[1], i[3]) for k, i in enumerate(ITEMS)]])
# 84: the pause menu's confirmation when nothing changed since the last save (MainMenu.questionUnchangedID)
AFTER_SAVE = [("Nothing has changed since your last save. Continue?", "Rien n'a changé depuis votre dernière sauvegarde. Continuer ?")]
# 85-86: the lines of the empty inventory and the empty diary (tools/ui_pages/make_interaction_ui.py)
EMPTY_PAGES = [("No items yet. What you take appears here.", "Aucun objet pour l'instant. Ce que vous prenez apparaît ici."),
               ("No documents yet. The letters and pages you find appear here.",
                "Aucun document pour l'instant. Les lettres et les pages trouvées apparaissent ici.")]
UI_ALL = UI + INPUT_PAGE + AFTER_SAVE + EMPTY_PAGES
write("wUI", [[entry(u[0]) for u in UI_ALL], [entry(u[1]) for u in UI_ALL]])
write("wFeedback", [[entry(f[0]) for f in FEEDBACK], [entry(f[1]) for f in FEEDBACK]])
