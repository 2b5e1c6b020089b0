#!/usr/bin/env python3
"""Makes the demo's voice clips and the voice text list.

Needs Debian's espeak-ng and sox (apt-get install -y espeak-ng sox). For every page of every voiced entry in
lines.json it speaks each sentence to its own WAV, measures it with soxi, joins the sentences with a short
pause into one mono 22 kHz OGG page clip under content/sounds/voice/, and takes each subtitle line's start
time from the measured lengths (an entry may name its own espeak-ng voice). It then writes content/resources/Default/TextList/wTextnVoices.json with
the texts of both languages, the clips and the timings (start times come from the first language's speech,
which every language's subtitles follow). Run from anywhere: python3 tools/voice/make_voice.py
"""
import json
import os
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
OUT_SOUNDS = os.path.join(ROOT, "content", "sounds", "voice")
OUT_LIST = os.path.join(ROOT, "content", "resources", "Default", "TextList", "wTextnVoices.json")
RATE = 22050
GAP = 0.35  # seconds of silence between two sentences of a page


def run(*args):
    subprocess.run(args, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)


def length_of(path):
    out = subprocess.run(["soxi", "-D", path], check=True, capture_output=True, text=True).stdout
    return float(out.strip())


def speak_page(sentences, voice, clip_path, tmp):
    """Speaks the sentences into one clip; returns the start time of each sentence in seconds."""
    parts, starts, t = [], [], 0.0
    silence = os.path.join(tmp, "gap.wav")
    run("sox", "-n", "-r", str(RATE), "-c", "1", "-b", "16", silence, "trim", "0", str(GAP))
    for i, sentence in enumerate(sentences):
        raw = os.path.join(tmp, f"raw{i}.wav")
        wav = os.path.join(tmp, f"s{i}.wav")
        run("espeak-ng", "-v", voice, "-s", "150", "-w", raw, sentence)
        # Mono 22 kHz, leading and trailing silence trimmed so the start times sit on the speech.
        run("sox", raw, "-r", str(RATE), "-c", "1", "-b", "16", wav,
            "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse")
        if i > 0:
            parts.append(silence)
            t += GAP
        starts.append(round(t, 3))
        parts.append(wav)
        t += length_of(wav)
    run("sox", *parts, "-C", "3", clip_path)
    return starts


def main():
    with open(os.path.join(HERE, "lines.json"), encoding="utf-8") as f:
        source = json.load(f)
    os.makedirs(OUT_SOUNDS, exist_ok=True)
    languages = source["languages"]
    per_language = [[] for _ in languages]
    with tempfile.TemporaryDirectory() as tmp:
        for entry in source["entries"]:
            pages = entry["pages"]
            clips, subs = [], []
            for p, page in enumerate(pages):
                if entry.get("voiced", False):
                    clip_name = f"{entry['key']}_{p}.ogg"
                    voice = entry.get("voice", source["voice"])
                    starts = speak_page(page[languages[0]["code"]], voice, os.path.join(OUT_SOUNDS, clip_name), tmp)
                    clips.append("sounds/voice/" + clip_name)
                else:
                    starts = []
                subs.append(starts)
            for li, lang in enumerate(languages):
                code = lang["code"]
                per_language[li].append({
                    "diaryTitle": [entry["title"][code]],
                    "diaryText": [" ".join(page[code]) for page in pages],
                    "diaryAudioClip": clips,
                    "diarySub": [{"startPointsClip": starts, "textSub": (page[code] if starts else [])}
                                 for starts, page in zip(subs, pages)],
                    "showInInventory": entry.get("showInInventory", False),
                    "audioPriority": entry.get("audioPriority", 0),
                    "speaker": entry.get("speaker", {}).get(code, ""),
                })
    asset = {
        "type": "TextList",
        "fields": {
            "listOfLanguage": [lang["name"] for lang in languages],
            "multipleVoiceOver": False,
            "diaryList": [{"_languageSlot": slots} for slots in per_language],
        },
    }
    os.makedirs(os.path.dirname(OUT_LIST), exist_ok=True)
    with open(OUT_LIST, "w", encoding="utf-8") as f:
        json.dump(asset, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print(f"wrote {OUT_LIST} and {sum(1 for _ in os.scandir(OUT_SOUNDS))} clips", file=sys.stderr)


if __name__ == "__main__":
    main()
