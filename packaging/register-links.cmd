@echo off
rem Makes quorvix2:// links open this copy of Quorvix 2, for the current user (no administrator rights needed).
rem Run it again after moving the game's folder. "register-links.cmd /remove" takes the links back.
setlocal
set "key=HKCU\Software\Classes\quorvix2"
if /i "%~1"=="/remove" goto remove
set "exe=%~dp0quorvix2.exe"
if not exist "%exe%" goto missing
reg add "%key%" /ve /d "URL:Quorvix 2 link" /f >nul
if errorlevel 1 goto failed
reg add "%key%" /v "URL Protocol" /d "" /f >nul
if errorlevel 1 goto failed
reg add "%key%\DefaultIcon" /ve /d "\"%exe%\",0" /f >nul
if errorlevel 1 goto failed
reg add "%key%\shell\open\command" /ve /d "\"%exe%\" \"%%1\"" /f >nul
if errorlevel 1 goto failed
echo quorvix2:// links now open "%exe%"
exit /b 0
:remove
reg delete "%key%" /f >nul 2>&1
echo quorvix2:// links no longer open Quorvix 2
exit /b 0
:missing
echo quorvix2.exe is not beside this script: run the script from the game's folder 1>&2
exit /b 1
:failed
echo Could not write the link handler to the registry 1>&2
exit /b 1
