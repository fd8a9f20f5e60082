#!/usr/bin/env python3
"""Packs FOLDER (a child of PARENT) into ZIP with paths starting at FOLDER's name, in a stable order.
Python's zipfile stands in for zip(1), which a fresh machine may lack.
Usage: zip_folder.py PARENT FOLDER ZIP"""
import os, sys, zipfile

if len(sys.argv) != 4:
    sys.exit(__doc__)
parent, name, target = sys.argv[1:]
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as archive:
    for folder, subfolders, files in os.walk(os.path.join(parent, name)):
        subfolders.sort()
        for file in sorted(files):
            path = os.path.join(folder, file)
            archive.write(path, os.path.relpath(path, parent))
